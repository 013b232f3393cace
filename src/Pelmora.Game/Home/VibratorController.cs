using Pelmora.Game.Archive;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Home;

// minimal until the home stream lands
/// <summary>Short pulses through the host, only while the player's vibration switch is on.</summary>
public static class VibratorController
{
    public const int Weak = 50;
    public const int SuperWeak = 20;

    public static void GameVibratorWeak()
    {
        if (SwitchesArchiveController.Vibration) CorvalaAppInteraction.GameVibrator(Weak);
    }

    public static void GameVibratorSuperWeak()
    {
        if (SwitchesArchiveController.Vibration) CorvalaAppInteraction.GameVibrator(SuperWeak);
    }
}
