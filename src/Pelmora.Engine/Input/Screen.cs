namespace Pelmora.Engine;

/// <summary>
/// The game view in pixels (the letterboxed portrait area inside the window) and its safe area.
/// The safe area is in pixels with its origin at the bottom-left, as phone platforms report it.
/// </summary>
public static class Screen
{
    public const int DesignWidth = 1125;
    public const int DesignHeight = 2436;

    private static Rect? _safeArea;

    public static int Width { get; private set; } = DesignWidth / 3;

    public static int Height { get; private set; } = DesignHeight / 3;

    /// <summary>The safe area; unless set (tests, a simulated notch) it is the whole view.</summary>
    public static Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    public static void ClearSafeArea() => _safeArea = null;

    internal static void Reset()
    {
        _safeArea = null;
        Width = DesignWidth / 3;
        Height = DesignHeight / 3;
    }

    /// <summary>Backends report the current game-view size.</summary>
    public static void SetSize(int width, int height)
    {
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
    }
}
