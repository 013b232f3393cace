using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pelmora.Engine.Backends.Raylib;

/// <summary>
/// The first gamepad as keys: d-pad and left stick are the arrows, the bottom face button is Enter and the
/// right one Escape, so every screen that plays by keyboard plays by pad without knowing pads exist.
/// </summary>
internal static class RaylibGamepad
{
    private const float StickPress = 0.55f;

    private static readonly (GamepadButton Button, KeyCode Key)[] Buttons =
    {
        (GamepadButton.LeftFaceUp, KeyCode.Up),
        (GamepadButton.LeftFaceDown, KeyCode.Down),
        (GamepadButton.LeftFaceLeft, KeyCode.Left),
        (GamepadButton.LeftFaceRight, KeyCode.Right),
        (GamepadButton.RightFaceDown, KeyCode.Enter),
        (GamepadButton.RightFaceRight, KeyCode.Escape),
        (GamepadButton.MiddleRight, KeyCode.Enter),
    };

    public static void AddHeldKeys(List<KeyCode> held)
    {
        if (!IsGamepadAvailable(0)) return;
        foreach (var (button, key) in Buttons)
            if (IsGamepadButtonDown(0, button)) Add(held, key);

        // A stick pushed past the threshold holds an arrow; the input layer turns the push into one press.
        var x = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        var y = GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        if (x <= -StickPress) Add(held, KeyCode.Left);
        if (x >= StickPress) Add(held, KeyCode.Right);
        if (y <= -StickPress) Add(held, KeyCode.Up);
        if (y >= StickPress) Add(held, KeyCode.Down);
    }

    private static void Add(List<KeyCode> held, KeyCode key)
    {
        if (!held.Contains(key)) held.Add(key);
    }
}
