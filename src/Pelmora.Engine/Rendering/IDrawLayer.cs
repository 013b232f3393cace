namespace Pelmora.Engine.Rendering;

/// <summary>Something drawn each frame: a camera's view, a canvas, a host overlay.</summary>
public interface IDrawLayer
{
    RenderPass Pass { get; }

    /// <summary>Order inside the pass; lower draws first (a camera's depth, a canvas's sorting order).</summary>
    int Order { get; }

    /// <summary>Invisible layers are skipped (equal orders keep registration sequence).</summary>
    bool Visible { get; }

    void Draw(IGraphics graphics);
}
