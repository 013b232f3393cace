using Pelmora.Engine.Rendering;

namespace Pelmora.Game.Config;

/// <summary>The backdrop chosen for a level (index 6 is the Christmas backdrop).</summary>
public struct StuBgInfo
{
    public int index;
    public Sprite? bg;
}
