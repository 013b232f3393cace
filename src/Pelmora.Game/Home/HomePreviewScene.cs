using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Audio;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Storage;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>
/// The home subsystem's screens over a surroundings backdrop, with sample progress held in memory (the player's
/// own save is never touched): the place to judge how they look and sound without playing a level.
/// </summary>
public static class HomePreviewScene
{
    public enum Page
    {
        Home,
        Christmas,
        Settings,
        Wardrobe,
        Loading,
    }

    public static Action<Scene> Builder(Page page) => _ => Build(page);

    public static void Build(Page page)
    {
        LocalArchive.Store = SaveStore.OpenInMemory();
        Sample(page);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().BackgroundColor = Color.FromHtml("#F3C9E0");
        cameraObject.AddComponent<AudioListener>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        _ = Open(page, cameraObject.GetComponent<Camera>()!);
    }

    private static void Sample(Page page)
    {
        LocalArchive.CurrentLevel = 7;
        LocalArchive.DiamondAmount = 1280;
        LocalArchive.CurrentSkinColor = 3;
        LocalArchive.XmasMusicStatus = true;
        LocalArchive.IsPlayingXmas = page == Page.Christmas;
        LocalArchive.CurrentXmasLevel = 2;
    }

    private static Task NextFrame()
    {
        var done = new TaskCompletionSource();
        if (Timer.DelayFrameAction(1, () => done.TrySetResult()) is null) done.TrySetResult();
        return done.Task;
    }

    private static async Task Open(Page page, Camera camera)
    {
        try
        {
            await AssetCatalogSystem.Initialize();
            LevelConfigLoader.Initialize();
            (await Assets.LoadAssetAsync<GameValueConfig>("GameValueConfig")).Init();
            HomeTemplates.Register();
            _ = SoundController.Initialize();
            var backdrop = page == Page.Christmas ? "Scene/Bg_Xmas" : "Scene/Bg_1";
            camera.BackgroundSprite = await Assets.LoadAssetAsync<Sprite>(backdrop);
            if (BgmController.Instance is null) await Assets.InstantiateAsync(HomeTemplates.BgmKey);
            if (CanvasBase.GetInstance<CanvasLoadingController>() is null) await Assets.InstantiateAsync(HomeTemplates.LoadingKey);
            await Assets.InstantiateAsync(HomeTemplates.HomeKey);
            await Assets.InstantiateAsync(HomeTemplates.SettingKey);
            await Assets.InstantiateAsync(HomeTemplates.SkinColorKey);
            // One frame so the screens have run their first-frame set-up before one is opened over them.
            await NextFrame();
            if (page != Page.Loading) CanvasBase.GetInstance<CanvasLoadingController>()?.Hide();
            if (page == Page.Settings) CanvasBase.GetInstance<CanvasSettingController>()?.Show();
            if (page == Page.Wardrobe) CanvasBase.GetInstance<CanvasSkinColorController>()?.Show();
        }
        catch (Exception e)
        {
            Log.Error($"home preview could not be opened: {e.Message}");
        }
    }
}
