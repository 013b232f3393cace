using System.Numerics;

namespace Pelmora.Engine;

/// <summary>
/// Pointer and keyboard state of the current frame, in game-view pixels (origin top-left, y down).
/// Backends feed it once per frame; headless runs and tests inject pointer presses and keys instead.
/// </summary>
public static class Input
{
    private const int Buttons = 3;
    private static readonly bool[] Held = new bool[Buttons];
    private static readonly bool[] Down = new bool[Buttons];
    private static readonly bool[] Up = new bool[Buttons];
    private static readonly HashSet<KeyCode> KeysHeld = new();
    private static readonly HashSet<KeyCode> KeysDown = new();
    private static readonly HashSet<KeyCode> KeysUp = new();
    private static readonly Queue<(Vector2 Position, bool Pressed, bool Tap)> InjectedPointer = new();
    private static readonly Queue<KeyCode> InjectedKeys = new();
    private static readonly HashSet<KeyCode> Scratch = new();
    private static KeyCode _releaseInjectedKey;

    public static Vector2 MousePosition { get; private set; }

    public static float MouseWheel { get; private set; }

    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>True when the last pointer state came from injection rather than a device.</summary>
    public static bool PointerInjected { get; private set; }

    public static bool GetMouseButton(int button) => button is >= 0 and < Buttons && Held[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && Down[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && Up[button];

    public static bool GetKey(KeyCode key) => KeysHeld.Contains(key);

    public static bool GetKeyDown(KeyCode key) => KeysDown.Contains(key);

    public static bool GetKeyUp(KeyCode key) => KeysUp.Contains(key);

    public static bool AnyKeyDown => KeysDown.Count > 0 || Down.Any(d => d);

    /// <summary>Queues a press at a point for the next frame and the release for the frame after.</summary>
    public static void InjectClick(Vector2 position)
    {
        InjectedPointer.Enqueue((position, true, false));
        InjectedPointer.Enqueue((position, false, false));
    }

    /// <summary>Queues a tap whose press and release both fall within the next frame, as a quick touchpad tap does.</summary>
    public static void InjectTap(Vector2 position) => InjectedPointer.Enqueue((position, false, true));

    /// <summary>Queues one pointer state (position, primary button held) for a coming frame.</summary>
    public static void InjectPointer(Vector2 position, bool pressed) => InjectedPointer.Enqueue((position, pressed, false));

    /// <summary>Queues a key press for the next frame (released on the frame after).</summary>
    public static void InjectKey(KeyCode key) => InjectedKeys.Enqueue(key);

    public static bool HasInjectedInput => InjectedPointer.Count > 0 || InjectedKeys.Count > 0;

    /// <summary>Backends call this once per frame with the device state.</summary>
    public static void BeginFrame(Vector2 mouse, bool left, bool right, bool middle, IEnumerable<KeyCode> keysHeld, float wheel = 0f) =>
        BeginFrame(mouse, new ButtonSample(left), new ButtonSample(right), new ButtonSample(middle), keysHeld, wheel);

    /// <summary>
    /// Backends that see the edges between frames call this: a button that went down and up again since the last
    /// frame reports both its press and its release in this frame, so a quick tap is not lost.
    /// </summary>
    public static void BeginFrame(Vector2 mouse, ButtonSample left, ButtonSample right, ButtonSample middle, IEnumerable<KeyCode> keysHeld, float wheel = 0f)
    {
        Span<bool> now = stackalloc bool[Buttons];
        Span<bool> wentDown = stackalloc bool[Buttons];
        Span<bool> wentUp = stackalloc bool[Buttons];
        (now[0], wentDown[0], wentUp[0]) = left;
        (now[1], wentDown[1], wentUp[1]) = right;
        (now[2], wentDown[2], wentUp[2]) = middle;
        var pos = mouse;
        PointerInjected = false;
        if (InjectedPointer.Count > 0)
        {
            var (p, pressed, tap) = InjectedPointer.Dequeue();
            pos = p;
            now[0] = pressed;
            wentDown[0] = tap;
            wentUp[0] = tap;
            PointerInjected = true;
        }
        else if (_lastInjectedHeld)
        {
            // An injected press with no release queued stays held, as a finger would.
            pos = MousePosition;
            now[0] = true;
            PointerInjected = true;
        }

        _lastInjectedHeld = PointerInjected && now[0];
        for (var i = 0; i < Buttons; i++)
        {
            // An edge within the frame counts even when the held state ends where it began.
            Down[i] = (now[i] && !Held[i]) || (wentDown[i] && (now[i] || wentUp[i]));
            Up[i] = (!now[i] && Held[i]) || (wentUp[i] && (!now[i] || wentDown[i]));
            Held[i] = now[i];
        }

        MousePosition = pos;
        MouseWheel = wheel;

        var held = Scratch;
        held.Clear();
        held.UnionWith(keysHeld);
        if (_releaseInjectedKey != KeyCode.None) _releaseInjectedKey = KeyCode.None;
        if (InjectedKeys.Count > 0)
        {
            var k = InjectedKeys.Dequeue();
            held.Add(k);
            _releaseInjectedKey = k;
        }

        KeysDown.Clear();
        KeysUp.Clear();
        foreach (var k in held)
            if (!KeysHeld.Contains(k)) KeysDown.Add(k);
        foreach (var k in KeysHeld)
            if (!held.Contains(k)) KeysUp.Add(k);
        KeysHeld.Clear();
        KeysHeld.UnionWith(held);
    }

    private static bool _lastInjectedHeld;

    internal static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(Down);
        Array.Clear(Up);
        KeysHeld.Clear();
        KeysDown.Clear();
        KeysUp.Clear();
        InjectedPointer.Clear();
        InjectedKeys.Clear();
        _lastInjectedHeld = false;
        _releaseInjectedKey = KeyCode.None;
        MousePosition = Vector2.Zero;
        MouseWheel = 0f;
        MultiTouchEnabled = true;
        PointerInjected = false;
    }
}
