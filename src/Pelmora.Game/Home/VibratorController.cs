using Pelmora.Engine.Tweens;
using Pelmora.Game.Archive;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Home;

/// <summary>Vibration through the host shell, always gated by the player's vibration switch.</summary>
public static class VibratorController
{
    /// <summary>Milliseconds of a weak pulse.</summary>
    public const long Weak = 50;

    /// <summary>Milliseconds of a very weak pulse, also each step of the rank-increase train.</summary>
    public const long SuperWeak = 20;

    public static void GameVibratorWeak() => Vibrate(Weak);

    public static void GameVibratorSuperWeak() => Vibrate(SuperWeak);

    /// <summary>
    /// <paramref name="time"/> very weak pulses spread over <paramref name="duration"/> seconds on an out-cubic
    /// curve: a burst at first that thins out, like a counter slowing to its total. Runs on unscaled time so a
    /// paused game does not stretch it.
    /// </summary>
    public static Tween RankIncreaseVibrate(float duration, int time)
    {
        var given = 0;
        return Tweens.Float(0f, time, duration, value =>
            {
                while (given < (int)value)
                {
                    given++;
                    Vibrate(SuperWeak);
                }
            })
            .SetEase(Ease.OutCubic)
            .SetUpdate(true);
    }

    private static void Vibrate(long milliseconds)
    {
        if (!SwitchesArchiveController.Vibration) return;
        CorvalaAppInteraction.GameVibrator(milliseconds);
    }
}
