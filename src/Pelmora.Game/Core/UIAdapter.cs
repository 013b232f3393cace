using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Game.Core;

/// <summary>
/// Moves an element clear of the notch (top and middle elements go down) or of the bottom bar
/// (bottom elements go up), once, on its first frame. The unsafe bands are measured once per process.
/// </summary>
public sealed class UIAdapter : Behaviour
{
    private static bool _initialized;
    private bool _applied;

    /// <summary>Height of the unsafe band at the top, in design units.</summary>
    public static float TopOffset { get; private set; }

    /// <summary>Height of the unsafe band at the bottom, in design units.</summary>
    public static float BottomOffset { get; private set; }

    public UIPositionType positionType;

    public float designWidth = 1125f;

    protected override void Awake()
    {
        if (_initialized) return;
        var safe = Screen.SafeArea;
        var width = designWidth > 0 ? designWidth : 1125f;
        var scale = Screen.Width / width;
        TopOffset = (Screen.Height - safe.Height - safe.Y) / scale;
        BottomOffset = safe.Y / scale;
        _initialized = true;
    }

    protected override void Start()
    {
        if (_applied) return;
        _applied = true;
        var shift = positionType == UIPositionType.Bottom ? BottomOffset : -TopOffset;
        Transform.LocalPosition += new Vector3(0, shift, 0);
    }

    /// <summary>Forgets the measured offsets (tests change the screen between cases).</summary>
    internal static void Reset()
    {
        _initialized = false;
        TopOffset = 0;
        BottomOffset = 0;
    }
}
