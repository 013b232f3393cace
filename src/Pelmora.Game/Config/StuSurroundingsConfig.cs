using Pelmora.Engine;
using Pelmora.Engine.Assets;

namespace Pelmora.Game.Config;

/// <summary>One set of surroundings, covering five consecutive levels.</summary>
public struct StuSurroundingsConfig
{
    public string name;
    public AssetReference? icon;
    public AssetReference? bg;
    public AssetReference? bg2;
    public AssetReference? girlSketch;
    public Color nameColor;
    public Color titleColor;
}
