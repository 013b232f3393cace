/*
 * Builds four preview scenes, each with its own script that brings one progression screen to the
 * moment worth looking at. Every Build method goes through Stage, which swaps in the in-memory
 * save, creates the camera, light and event system, and returns a PreviewRunner that receives the
 * script. Nothing in a script happens until that runner starts and has finished its own setup. The
 * scripts then register the templates, instantiate their screen, feed it fixed data and trigger it
 * by direct calls or by an event. An exception that escapes a script ends it and is logged by the
 * runner.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Storage;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Progression.Templates;

namespace Pelmora.Game.Progression.Preview;

/// <summary>
/// Stand-alone scenes that show the progression screens with fixed figures, for looking at them (and taking
/// screenshots) without playing a level: the tower rise with the dan screen, the subject screen at 100 %, the
/// theme caption and the surroundings unlock. Each runs on a save in memory, never the player's.
/// </summary>
public static class ProgressionPreview
{
    /// <summary>Like totals before and after the previewed level: rank 350 to rank 280, tier 1 to tier 2.</summary>
    public const int LikesBefore = 1260;
    /// <summary>
    /// Never stored directly: the tower script starts from LikesBefore and adds the difference,
    /// 3640 - 1260 = 2380, as the level's gain.
    /// </summary>
    public const int LikesAfter = 3640;

    public static void BuildTower(Scene scene) => Stage(scene, "Scene/Bg_2", withRunner: true).Runner(StartTower);

    public static void BuildSubject(Scene scene) => Stage(scene, "Scene/Bg_0", withRunner: true).Runner(StartSubject);

    public static void BuildTheme(Scene scene) => Stage(scene, "Scene/Bg_1", withRunner: true).Runner(StartTheme);

    public static void BuildUnlock(Scene scene) => Stage(scene, "Scene/Bg_3", withRunner: false).Runner(StartUnlock);

    private static PreviewRunner Stage(Scene scene, string backdrop, bool withRunner)
    {
        // The store is static, so this comes first: whatever the scene or its script later reads
        // or writes through LocalArchive uses the in-memory save.
        LocalArchive.Store = SaveStore.OpenInMemory();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // A little below the stands, looking up: the rivals stack over the player's head.
        cameraObject.Transform.Position = new Vector3(0, 2.6f, 17f);
        cameraObject.Transform.LookAt(new Vector3(0, 4.6f, 0));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.98f, 0.82f, 0.9f);

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(40f, 160f, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.85f;
        light.AmbientSky = new Color(0.5f, 0.45f, 0.58f);
        light.AmbientGround = new Color(0.35f, 0.28f, 0.34f);

        var runner = new GameObject("PreviewRunner").AddComponent<PreviewRunner>();
        // The runner reads these fields once its Start runs, so they are filled in before it is
        // handed back.
        runner.backdrop = backdrop;
        runner.withRunner = withRunner;
        runner.camera = camera;
        return runner;
    }

    private static async Task StartTower(PreviewRunner r)
    {
        // Must precede the tower's construction, because RankManager labels its stands from the
        // stored total when it starts.
        LocalArchive.TotalLikeAmount = LikesBefore;
        ProgressionTemplates.Register();
        var dan = await Assets.InstantiateAsync(ProgressionTemplates.DanScheduleKey);
        RankTowerTemplate.Build(r.Stage);
        var assembler = GameObject.FindObjectOfType<RankTowerAssembler>()!;
        // Assembly stays null until the assembler has begun its work, so the script first waits
        // for the task to appear and then for it to finish.
        await r.Until(() => assembler.Assembly is not null);
        await assembler.Assembly!;
        var tower = assembler.Tower;
        if (tower is null) return;
        // Gives the tower's Start time to run. InitGround ends by hiding the tower, so running it
        // after ShowRankToUp would undo the showing.
        await r.Frames(2);

        // The level just won: its likes join the total, then the end of the level shows the tower and the dan screen.
        LikeAndDiamondSystem.OnStart();
        // Adds 2380 likes between OnStart and OnEnd, as a played level would, so that
        // GoToTargetRank finds both an old and a new rank to travel between.
        LikeAndDiamondSystem.UpdateCurrentLike(LikesAfter - LikesBefore);
        LikeAndDiamondSystem.OnEnd();
        tower.ShowRankToUp();
        StaticCanvasController.ShowRankCanvas(() => Log.Info("preview: new battle"), onlyShow: false);
        await r.Seconds(0.6f);
        // From rank 350 to 280 a plain rise moves 350 - 280 = 70 stands. If the result is flagged
        // as upgrading, it instead moves 350 % 100 - 1 = 49 stands and stops at rank 301, just
        // below the crown.
        tower.GoToTargetRank();
        _ = dan;
    }

    private static async Task StartSubject(PreviewRunner r)
    {
        ProgressionTemplates.Register();
        await Assets.InstantiateAsync(ProgressionTemplates.SubjectScheduleKey);
        var screen = CanvasBase.GetInstance<CanvasSubjectScheduleController>()!;
        var pictures = new Dictionary<string, Sprite>();
        // Each part name serves both as the dictionary key and as the ending of the asset name, so
        // renaming one of these constants also changes which picture is loaded.
        foreach (var part in new[] { CanvasSubjectScheduleController.bottom, CanvasSubjectScheduleController.middle, CanvasSubjectScheduleController.top })
            pictures[part] = await Assets.LoadAssetAsync<Sprite>($"Special/Special_2_{part}");
        screen.GetPicImages(pictures, "Beach Party");
        var (start, end) = CanvasSubjectScheduleController.GetScheduleRange(4, 4);
        screen.SetCallbacks(() => Log.Info("preview: video"), () => Log.Info("preview: no thanks"), () => Log.Info("preview: next"));
        screen.SetSchedule(start, end);
        screen.Show();
        // Holds the starting value on screen for 0.4 seconds before the progress begins to run.
        await r.Seconds(0.4f);
        screen.RunSchedule(null);
    }

    private static async Task StartTheme(PreviewRunner r)
    {
        await LoadLevel();
        ProgressionTemplates.Register();
        await Assets.InstantiateAsync(ProgressionTemplates.ThemeKey);
        // Lets the new object start up before the event goes out; a listener added after the
        // dispatch would not be called by it.
        await r.Seconds(0.3f);
        CustomEventManager.Instance.DispatchEvent(CustomEventNames.OnMatched);
    }

    private static async Task StartUnlock(PreviewRunner r)
    {
        await LoadLevel();
        ProgressionTemplates.Register();
        await Assets.InstantiateAsync(ProgressionTemplates.UnlockSurroundingKey);
        // Matches the Scene/Bg_3 backdrop chosen in BuildUnlock; change both together to preview
        // another scene.
        const int index = 3;
        // All three pictures are awaited before the event is sent, so the screen receives a
        // complete set: Bg_3, Bg2_3 and GirlSketch_3.
        var info = new StuSceneUnlockInfo
        {
            index = index,
            bg = await Assets.LoadAssetAsync<Sprite>($"Scene/Bg_{index}"),
            bg2 = await Assets.LoadAssetAsync<Sprite>($"Scene/Bg2_{index}"),
            girlSketch = await Assets.LoadAssetAsync<Sprite>($"Scene/GirlSketch_{index}"),
        };
        await r.Seconds(0.3f);
        CustomEventManager.Instance.DispatchEvent(CustomUIEventNames.OnSceneUnlock, info);
    }

    /// <summary>
    /// Readies the catalog, game values and level configs in that order, for the scripts that need
    /// level data before their screen is created.
    /// </summary>
    private static async Task LoadLevel()
    {
        await AssetCatalogSystem.Initialize();
        // Loaded and initialised only when no instance exists yet, so a second preview in the same
        // session keeps the current one.
        if (GameValueConfig.Instance is null) (await Assets.LoadAssetAsync<GameValueConfig>("GameValueConfig")).Init();
        LevelConfigLoader.Initialize();
        await LevelConfigLoader.PreLoadLevelConfig();
    }
}
