using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Audio;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>The catalogue keys of the home subsystem's templates, and their builders.</summary>
public static class HomeTemplates
{
    public const string BgmKey = "Prefabs/Bgm";
    public const string LoadingKey = "Screens/CanvasLoading";
    public const string HomeKey = "Screens/CanvasHome";
    public const string SettingKey = "Screens/CanvasSetting";
    public const string SkinColorKey = "Screens/CanvasSkinColor";

    /// <summary>The music tracks in player order: normal, then Christmas.</summary>
    public static readonly string[] MusicKeys = { "Music_Normal", "Music_Xmas" };

    /// <summary>Registers every builder; safe to call again (a builder registered twice is simply replaced).</summary>
    public static void Register()
    {
        TemplateRegistry.Register(BgmKey, BuildBgm);
        TemplateRegistry.Register(LoadingKey, LoadingScreenBuilder.Build);
        TemplateRegistry.Register(HomeKey, HomeScreenBuilder.Build);
        TemplateRegistry.Register(SettingKey, SettingScreenBuilder.Build);
        TemplateRegistry.Register(SkinColorKey, SkinColorScreenBuilder.Build);
        GameEntry.FirstLoadSteps -= StartSoundLoading;
        GameEntry.FirstLoadSteps += StartSoundLoading;
        GameEntry.HideLoadingScreen -= HideLoadingScreen;
        GameEntry.HideLoadingScreen += HideLoadingScreen;
    }

    private static void StartSoundLoading() => _ = SoundController.Initialize();

    private static void HideLoadingScreen() => CanvasBase.GetInstance<CanvasLoadingController>()?.Hide();

    /// <summary>The music player: a looping, non-positional source that loads its two tracks.</summary>
    public static GameObject BuildBgm()
    {
        var go = new GameObject("Bgm");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        var bgm = go.AddComponent<BgmController>();
        _ = bgm.LoadClips(MusicKeys);
        return go;
    }
}
