/*
 * Pairs native keys with engine keys in one table, built once, which RaylibPlatform.BeginFrame
 * walks on each open frame to collect the keys held down.
 */
using Raylib_cs;

namespace Pelmora.Engine.Backends.Raylib;

/// <summary>raylib key codes for the engine's <see cref="KeyCode"/> values.</summary>
internal static class RaylibKeyMap
{
    public static readonly (KeyboardKey Native, KeyCode Key)[] Keys = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        // Two native keys may share an engine key: Enter and KpEnter both give KeyCode.Enter, so
        // BeginFrame checks Contains before adding.
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Enter, KeyCode.Enter),
            (KeyboardKey.KpEnter, KeyCode.Enter),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Up, KeyCode.Up),
            (KeyboardKey.Down, KeyCode.Down),
            (KeyboardKey.Left, KeyCode.Left),
            (KeyboardKey.Right, KeyCode.Right),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
        };
        // Adding i relies on both enums numbering their letters consecutively; i = 25 reaches Z.
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        // Ends at i = 11, F12; keys missing from the table are not picked up by BeginFrame's loop.
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}
