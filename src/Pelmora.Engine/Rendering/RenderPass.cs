namespace Pelmora.Engine.Rendering;

/// <summary>Drawing happens pass by pass: the 3D world, then screen canvases, then shell overlays.</summary>
public enum RenderPass
{
    World = 0,
    Ui = 1,
    Overlay = 2,
}
