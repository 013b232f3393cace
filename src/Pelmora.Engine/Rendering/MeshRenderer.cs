namespace Pelmora.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose, for every camera that sees its layer.</summary>
public class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> Active = new();

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Hides the renderer without disabling it (it keeps its place in the draw list).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Every renderer currently enabled on an active object, in enable order.</summary>
    public static IReadOnlyList<MeshRenderer> All => Active;

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable() => Active.Remove(this);
}
