using Pelmora.Engine;
using Pelmora.Engine.Storage;
using Pelmora.Game.Archive;
using Pelmora.Game.Core;

namespace Pelmora.Game.Home;

/// <summary>
/// The home subsystem's screens in the real game scene, with sample progress held in memory (the player's own
/// save is never touched): the game starts as usual and, once its start-up is done, the page is opened the way a
/// player would open it — the Christmas page taps the Christmas entry, the settings and wardrobe pages their
/// buttons; the loading page keeps the loading screen up.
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
        Sample();
        var driver = new GameObject("HomePreview");
        GameObject.DontDestroyOnLoad(driver);
        driver.AddComponent<Driver>().page = page;
        _ = SceneManager.LoadSceneAsync(Scenes.GameScene.SceneName);
    }

    private static void Sample()
    {
        LocalArchive.CurrentLevel = 7;
        LocalArchive.DiamondAmount = 1280;
        LocalArchive.CurrentSkinColor = 3;
        LocalArchive.XmasMusicStatus = true;
        LocalArchive.CurrentXmasLevel = 2;
    }

    private sealed class Driver : Behaviour
    {
        private bool _done;

        public Page page;

        protected override void Awake() => GameEntry.StartupFinished += OnStartup;

        protected override void OnDestroy() => GameEntry.StartupFinished -= OnStartup;

        private void OnStartup(bool ok)
        {
            if (!ok) return;
            if (page == Page.Loading) CanvasBase.GetInstance<CanvasLoadingController>()?.Show();
            if (page == Page.Settings) CanvasBase.GetInstance<CanvasHomeController>()?.OnSettingBtnClick();
            if (page == Page.Wardrobe) CanvasBase.GetInstance<CanvasHomeController>()?.OnSkinColorBtnClick();
            if (page == Page.Christmas && !_done)
            {
                _done = true;
                CanvasBase.GetInstance<CanvasHomeController>()?.ChangeScene(true);
            }
        }
    }
}
