/*
 * Selects how a Texture2D is sampled outside 0..1, Clamp unless set.
 */
namespace Pelmora.Engine.Rendering;

public enum TextureWrapMode
{
    Clamp = 0,
    Repeat = 1,
}
