namespace Pelmora.Game.Home;

// minimal until the home lands: sound effects are not loaded yet, so nothing plays.
/// <summary>Plays the game's sound effects.</summary>
public static class SoundController
{
    public static void PlayClip(AudiosName audioClipName, bool ignoreTimeScale)
    {
    }
}
