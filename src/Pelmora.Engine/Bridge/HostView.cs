using System.Numerics;

namespace Pelmora.Engine.Bridge;

/// <summary>
/// What the host shell asks of the game view: a shake offset (the phone's vibration shown on a desktop) and
/// whether a shell overlay is covering the game and should keep taps from reaching it. Backends and the UI
/// input may read these; they stay neutral when no shell sets them.
/// </summary>
public static class HostView
{
    private static readonly object Gate = new();
    private static Vector2 _shake;
    private static bool _blocking;

    /// <summary>Offset in game-view pixels to draw the whole game view at this frame.</summary>
    public static Vector2 ShakeOffset
    {
        get
        {
            lock (Gate) return _shake;
        }
        set
        {
            lock (Gate) _shake = value;
        }
    }

    /// <summary>True while a shell overlay (advert, dialog) is open over the game.</summary>
    public static bool OverlayBlocksInput
    {
        get
        {
            lock (Gate) return _blocking;
        }
        set
        {
            lock (Gate) _blocking = value;
        }
    }

    public static void Reset()
    {
        lock (Gate)
        {
            _shake = Vector2.Zero;
            _blocking = false;
        }
    }
}
