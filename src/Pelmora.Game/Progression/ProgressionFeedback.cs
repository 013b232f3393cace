using Pelmora.Engine;

namespace Pelmora.Game.Progression;

/// <summary>
/// Sounds and vibrations the progression screens ask for. The audio and vibration services of the home
/// screen plug in here when the scene starts; until then a request is only traced, so the screens never
/// depend on a sound card or a phone.
/// </summary>
public static class ProgressionFeedback
{
    /// <summary>Plays a sound by its clip name ("Change", "NewConcept", "TakeTheCrown").</summary>
    public static Action<string>? PlaySound;

    /// <summary>The lightest tick, one per arriving heart or diamond.</summary>
    public static Action? VibrateSuperWeak;

    /// <summary>The climbing buzz of the rank rise: duration in seconds and a strength of 1 to 10.</summary>
    public static Action<float, int>? RankIncreaseVibrate;

    public static void Sound(string clip)
    {
        if (PlaySound is null) Log.Info($"sound {clip}");
        else PlaySound(clip);
    }

    public static void SuperWeak() => VibrateSuperWeak?.Invoke();

    public static void RankIncrease(float seconds, int strength) => RankIncreaseVibrate?.Invoke(seconds, strength);
}
