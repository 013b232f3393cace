namespace Pelmora.Engine.UI;

/// <summary>Lays out at once, for code that changes a row's children and reads their positions in the same frame.</summary>
public static class LayoutRebuilder
{
    /// <summary>Rebuilds every layout group in the subtree, innermost first so outer groups see final child sizes.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        var groups = root.GameObject.GetComponentsInChildren<HorizontalLayoutGroup>();
        for (var i = groups.Length - 1; i >= 0; i--) groups[i].Rebuild();
    }
}
