using Pelmora.Engine.Assets;

namespace Pelmora.Game.Config;

/// <summary>One special level: its three progress pictures and the key of its level record.</summary>
public struct StuSpecialLevelConfig
{
    public AssetReference? iconBottom;
    public AssetReference? iconMiddle;
    public AssetReference? iconTop;
    public AssetReference? levelConfig;
}
