namespace Pelmora.Game.Home;

// minimal until the home stream lands: the clips are not loaded yet, so nothing is heard.
/// <summary>Plays one sound effect by name.</summary>
public static class SoundController
{
    public static void PlayClip(AudiosName audioClipName, bool ignoreTimeScale)
    {
    }
}
