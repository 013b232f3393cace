namespace Pelmora.Engine.UI;

/// <summary>Fades, locks or makes tap-through a whole subtree at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>When false, the graphics below cannot be tapped (taps fall through to what lies beneath).</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>When false, buttons and toggles below show disabled and ignore taps.</summary>
    public bool interactable { get; set; } = true;

    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether every enabled group above (and on) an object allows interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }

        return true;
    }
}
