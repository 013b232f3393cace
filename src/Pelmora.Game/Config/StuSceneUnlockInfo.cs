using Pelmora.Engine.Rendering;

namespace Pelmora.Game.Config;

/// <summary>The pictures of newly reached surroundings, for the unlock screen.</summary>
public struct StuSceneUnlockInfo
{
    public int index;
    public Sprite? bg;
    public Sprite? bg2;
    public Sprite? girlSketch;
}
