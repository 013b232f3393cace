using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Game.Makeup;

// minimal until the makeup lands: the face carries a plain skin tint; no layers are composed yet.
/// <summary>A runner's face: its skin tint and, later, the makeup layers painted onto its texture.</summary>
public class FaceMakeup : Behaviour
{
    public List<Color> colorList = new()
    {
        new Color(1f, 0.86f, 0.78f), new Color(0.93f, 0.74f, 0.6f), new Color(0.72f, 0.52f, 0.4f), new Color(1f, 0.95f, 0.93f),
    };

    public Color m_CurrentColor = new(1f, 0.86f, 0.78f);

    private MeshRenderer? _renderer;
    private int _variants;

    protected override void Awake()
    {
        _renderer = GameObject.GetComponent<MeshRenderer>();
        // Copies of a runner share the template's material; each face tints its own.
        if (_renderer?.Material is { } m) _renderer.Material = m.Clone();
        Show(m_CurrentColor);
    }

    public Task GenerateAllColorTexture()
    {
        _variants += colorList.Count;
        return Task.CompletedTask;
    }

    public void ChangeTargetColor(int index)
    {
        if (index < 0 || index >= colorList.Count) return;
        m_CurrentColor = colorList[index];
        Show(m_CurrentColor);
    }

    public void ChangeRandomColor() => ChangeTargetColor(GameRandom.Range(0, Math.Max(1, Math.Min(_variants, colorList.Count))));

    public void GenerateAllTextures(int index)
    {
    }

    public void OnSelected(string eventName, object? udata)
    {
    }

    public void OnOpponentSelected(string eventName, object? udata)
    {
    }

    public void RestFacePart()
    {
    }

    public void ClearFacePart()
    {
    }

    private void Show(Color tint)
    {
        if (_renderer?.Material is { } m) m.Color = tint;
    }
}
