using Pelmora.Engine;
using Pelmora.Game.Home;

namespace Pelmora.Game.Progression;

/// <summary>
/// Sounds, vibrations and the player's upgrade sparkle that the progression screens ask for, in one place so a
/// screen never needs to know which scene object plays them.
/// </summary>
public static class ProgressionFeedback
{
    /// <summary>The player's upgrade effect; the scene that holds the player's runner sets it.</summary>
    public static Action? PlayerUpgradeEffect;

    public static void Sound(AudiosName clip) => SoundController.PlayClip(clip);

    /// <summary>The lightest tick, one per arriving heart or diamond.</summary>
    public static void SuperWeak() => VibratorController.GameVibratorSuperWeak();

    /// <summary>The climbing buzz of the rank rise.</summary>
    public static void RankIncrease(float seconds, int strength) => VibratorController.RankIncreaseVibrate(seconds, strength);

    public static void UpgradeEffect()
    {
        if (PlayerUpgradeEffect is null) Log.Info("upgrade effect: no player runner in this scene");
        else PlayerUpgradeEffect();
    }
}
