using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Animation;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Particles;
using Pelmora.Engine.Physics;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;
using Pelmora.Game.Makeup;
using Pelmora.Game.Progression.Templates;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Scenes;

/// <summary>
/// The game scene, "Scenes/Game", as code: the track along +x with its four station arches and the "Stop" finish
/// volume, the buildings of every surroundings, the like tower, the runner template under "Player", the camera
/// with its eight views, the host-callback objects, and last the start-up entry. The models come from the
/// catalogue, so the scene is laid out once they are loaded; the entry's start-up waits behind it.
/// </summary>
public static class GameScene
{
    public const string SceneName = "Scenes/Game";
    public const string RunnerKey = "Runner";
    public const string TrackKey = "Track";
    public const string LikeTowerKey = "LikeTower";
    public const string RunnerControllerKey = "Runner/Controller";
    public const string HammerControllerKey = "LikeTower/HammerController";
    public const string HairKey = "Hair_01";
    public static readonly string[] BuildingKeys = { "Building_0", "Building_1", "Building_2", "Building_3", "Building_6" };

    /// <summary>Lanes across the track (track-local x) and where along it the runners wait.</summary>
    public const float PlayerLane = 1.2f;
    public const float RivalLane = -1.2f;
    public const float PlayerStart = 1.5f;
    public const float RivalStart = 7.5f;
    public const float TowerAt = 113f;

    /// <summary>Raised when the scene's objects are all in place (tests and tools wait on it).</summary>
    public static event Action? Built;

    public static void Register()
    {
        SceneManager.RegisterScene(SceneName, Build);
        BattleScreens.Register();
        Home.HomeTemplates.Register();
        ProgressionTemplates.Register();
    }

    public static void Build(Scene scene) => new GameObject("SceneLoader").AddComponent<Loader>();

    /// <summary>Loads the models the scene is made of, then lays the scene out.</summary>
    private sealed class Loader : Behaviour
    {
        protected override void Start() => _ = Run();

        private async Task Run()
        {
            try
            {
                var parts = new Parts();
                // The first load reads and builds every model: side by side on the workers, not one after another.
                // The copies are still made in a fixed order below.
                var templates = ModelKeys.Select(k => Assets.LoadAssetAsync<GameObject>(k)).ToList();
                try
                {
                    await Task.WhenAll(templates);
                }
                finally
                {
                    foreach (var t in templates)
                        if (t.IsCompletedSuccessfully) Assets.Release(t.Result);
                }

                parts.Runner = await Assets.InstantiateAsync(RunnerKey);
                parts.Track = await Assets.InstantiateAsync(TrackKey);
                parts.Tower = await Assets.InstantiateAsync(LikeTowerKey);
                foreach (var key in BuildingKeys) parts.Buildings.Add(await Assets.InstantiateAsync(key));
                parts.Hair = await TryInstantiate(HairKey);
                parts.Controller = await TryLoad<AnimatorController>(RunnerControllerKey);
                parts.Hammer = await TryLoad<AnimatorController>(HammerControllerKey);
                // Where the makeup layers go on the faces: in place before any face is composed.
                await new GameObject(nameof(FaceMakeupManager)).AddComponent<FaceMakeupManager>().LoadLayout();
                foreach (var fx in ParticleTextures) parts.Fx[fx] = (await TryLoad<Sprite>(fx))?.Texture;
                if (IsDestroyed) return;
                Lay(parts);
                Built?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"the game scene could not be built: {e.Message}");
            }
            finally
            {
                if (!IsDestroyed) GameObject.Destroy(GameObject);
            }
        }
    }

    private static IEnumerable<string> ModelKeys => new[] { RunnerKey, TrackKey, LikeTowerKey }.Concat(BuildingKeys);

    private static readonly string[] ParticleTextures =
    {
        EffectPictures.Glow, EffectPictures.Sparkle, EffectPictures.Heart, EffectPictures.Star,
        EffectPictures.Smoke, EffectPictures.Drop,
    };

    private sealed class Parts
    {
        public GameObject Runner = null!;
        public GameObject Track = null!;
        public GameObject Tower = null!;
        public readonly List<GameObject> Buildings = new();
        public GameObject? Hair;
        public AnimatorController? Controller;
        public AnimatorController? Hammer;
        public readonly Dictionary<string, Texture2D?> Fx = new();
    }

    private static async Task<GameObject?> TryInstantiate(string key)
    {
        if (!Assets.TryGetEntry(key, out _)) return null;
        return await Assets.InstantiateAsync(key);
    }

    private static async Task<T?> TryLoad<T>(string key) where T : class
    {
        if (!Assets.TryGetEntry(key, out _))
        {
            Log.Warning($"the game scene goes without '{key}': it is not in the catalogue");
            return null;
        }

        return await Assets.LoadAssetAsync<T>(key);
    }

    private static void Lay(Parts parts)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // The shell's callbacks address these objects by name from the first load on; they outlive reloads.
        if (GameObject.FindObjectOfType<CorvalaSystem>(true) is null)
        {
            var corvala = new GameObject(CorvalaSystem.ObjectName);
            corvala.SetActive(false);
            corvala.AddComponent<CorvalaSystem>().isDontDestroy = true;
            corvala.SetActive(true);
        }

        if (GameObject.FindObjectOfType<FileBrowserSystem>(true) is null)
        {
            var browser = new GameObject(FileBrowserSystem.ObjectName);
            browser.SetActive(false);
            browser.AddComponent<FileBrowserSystem>().isDontDestroy = true;
            browser.SetActive(true);
        }

        var sun = new GameObject("Directional Light");
        // High and from ahead of the runners: faces are lit in the rating and duel views, and the race seen
        // from behind still reads through the sky light.
        sun.Transform.EulerAngles = new Vector3(55f, -110f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.94f);
        light.Intensity = 0.8f;
        light.AmbientSky = new Color(0.68f, 0.62f, 0.7f);
        light.AmbientGround = new Color(0.5f, 0.42f, 0.48f);

        new GameObject("GameConfig").AddComponent<GameConfig>();

        BuildScenery(parts);
        BuildCamera();
        BuildRunners(parts);
        ProgressionScene.Lay();
        new GameObject("GameEntry").AddComponent<GameEntry>();
    }

    /// <summary>The scenery lies in track space (along +z), turned so the track runs along world +x.</summary>
    private static void BuildScenery(Parts parts)
    {
        var root = new GameObject("SceneMrg");
        root.SetActive(false);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var track = parts.Track;
        track.Transform.SetParent(root.Transform, false);
        var changeGroup = track.Transform.Find("ChangeGroup");
        if (changeGroup is not null)
        {
            changeGroup.SetParent(root.Transform, false);
            foreach (var station in changeGroup.Children)
            {
                // The icon hangs on the side of its plate that the runners see coming.
                if (station.Find("Icon/IconImage") is { } image) image.LocalPosition = image.LocalPosition with { Z = -0.14f };
                var volume = station.GameObject.AddComponent<BoxCollider>();
                volume.IsTrigger = true;
                volume.Size = new Vector3(7f, 4f, 0.6f);
                volume.Center = new Vector3(0, 2f, 0);
            }
        }

        if (track.Transform.Find("Finish/Stop") is { } stop)
        {
            var volume = stop.GameObject.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(7f, 3f, 0.6f);
        }

        var builds = new GameObject("BuildGroup");
        builds.Transform.SetParent(root.Transform, false);
        foreach (var b in parts.Buildings)
        {
            b.Transform.SetParent(builds.Transform, false);
            b.SetActive(false);
        }

        var tower = parts.Tower;
        tower.Name = "LikeRoot";
        tower.Transform.SetParent(root.Transform, false);
        tower.Transform.LocalPosition = new Vector3(0, 0, TowerAt);
        // Seen from the finish, the tower shows its labelled side.
        tower.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Label(tower.Transform.Find("Dumbbell/Current/Scale"), 0.45f, new Color(1f, 0.98f, 0.9f));
        Label(tower.Transform.Find("HeartScale/Marker/Scale"), 0.3f, Color.White);
        Label(tower.Transform.Find("HeartRoot/Heart/Scale"), 0.4f, Color.White);
        if (tower.Transform.Find("HeartRoot/Hammer") is { } hammer)
        {
            hammer.GameObject.AddComponent<ResultCtrl>();
            // Its clip plays when the heart is shown and calls the result at the strike.
            hammer.GameObject.AddComponent<Animator>().Controller = parts.Hammer;
        }
        if (tower.Transform.Find("HeartRoot/Hammer/Scale/fx_heart") is { } fxHeart) Effect(fxHeart, parts, ParticlePresets.HeartBurst, EffectPictures.Heart);

        var start = new GameObject("StartPos");
        start.Transform.SetParent(root.Transform, false);
        Marker(start.Transform, "Start_Player", new Vector3(PlayerLane, 0, PlayerStart));
        Marker(start.Transform, "Start_Rival", new Vector3(RivalLane, 0, RivalStart));

        root.AddComponent<SceneMrg>();
        root.SetActive(true);
    }

    private static void BuildCamera()
    {
        var root = new GameObject("CameraManager");
        root.SetActive(false);
        var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.SetParent(root.Transform, false);
        var camera = camObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = new Color(0.98f, 0.86f, 0.9f);
        var backdrop = new GameObject("Backdrop");
        backdrop.Transform.SetParent(camObject.Transform, false);
        backdrop.AddComponent<CameraBackdrop>();
        var sky = new GameObject("TowerSky");
        sky.Transform.SetParent(camObject.Transform, false);
        sky.SetActive(false);

        var group = new GameObject("CameraGroup");
        group.Transform.SetParent(root.Transform, false);
        // Views in world space: x along the track, z across it (the player's lane is at z = -1.2).
        View(group.Transform, "View_0_Follow", new Vector3(RivalStart - 8.2f, 4.4f, 0f), new Vector3(RivalStart + 6f, 0.9f, 0f));
        View(group.Transform, "View_1_RateRival", new Vector3(101.9f, 1.85f, 1.0f), new Vector3(99.9f, 1.55f, 1.2f));
        View(group.Transform, "View_2_RatePlayer", new Vector3(101.9f, 1.85f, -1.0f), new Vector3(99.9f, 1.55f, -1.2f));
        View(group.Transform, "View_3_Duel", new Vector3(105.2f, 2.3f, -1.6f), new Vector3(100f, 1.15f, 0f));
        View(group.Transform, "View_4_End", new Vector3(105.5f, 3.2f, -6f), new Vector3(100f, 1.2f, 2.5f));
        View(group.Transform, "View_5_Tower", new Vector3(101f, 4.2f, -6.5f), new Vector3(TowerAt, 3.6f, 0f));
        View(group.Transform, "View_6_Rank", new Vector3(96f, 9f, -14f), new Vector3(TowerAt, 5f, 0f));
        View(group.Transform, "View_7_Back", new Vector3(101f, 4.2f, -6.5f), new Vector3(TowerAt, 3.6f, 0f));

        // Before the run the camera looks at both girls waiting at the start.
        camObject.Transform.Position = new Vector3(-6f, 2.6f, -0.6f);
        camObject.Transform.LookAt(new Vector3(RivalStart, 1.1f, 0.3f));
        root.AddComponent<CameraManager>();
        root.SetActive(true);
    }

    private static void BuildRunners(Parts parts)
    {
        var root = new GameObject("PlayerManager");
        root.SetActive(false);
        var runner = parts.Runner;
        runner.Name = "Player";
        runner.Transform.SetParent(root.Transform, false);
        // Runners move along their back: backs to +x, bodies turned round to face the way they run.
        runner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        if (runner.Transform.Find("ModelRoot") is { } modelRoot) modelRoot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        runner.AddComponent<RunnerPose>();
        var body = runner.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = runner.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 1.7f, 0.6f);
        box.Center = new Vector3(0, 0.85f, 0);

        Label(runner.Transform.Find("Name/Text"), 0.24f, Color.White);
        Label(runner.Transform.Find("Heart/Scale"), 0.24f, new Color(1f, 0.55f, 0.72f));
        if (runner.Transform.Find("Heart") is { } heart)
        {
            heart.GameObject.SetActive(false);
            if (heart.Find("Scale") is { } scale) scale.LocalPosition = new Vector3(0.14f, 0, 0);
            if (parts.Fx.GetValueOrDefault(EffectPictures.Heart) is { } heartTexture)
            {
                var icon = new GameObject("Icon");
                icon.Transform.SetParent(heart, false);
                icon.Transform.LocalPosition = new Vector3(-0.2f, 0, 0);
                icon.AddComponent<WorldSprite>();
                var ws = icon.GetComponent<WorldSprite>()!;
                ws.Size = 0.22f;
                ws.Billboard = true;
                ws.Sprite = Sprite.Create(heartTexture, "heart-icon");
            }

            if (heart.Find("BigHeart") is { } big) Effect(big, parts, ParticlePresets.HeartBurst, EffectPictures.Heart);
        }

        var model = runner.Transform.Find("ModelRoot/ModelNoAni/Model");
        if (model is not null)
        {
            var animator = model.GameObject.AddComponent<Animator>();
            animator.Controller = parts.Controller;
            model.GameObject.AddComponent<AnimEvent>();
            // A crown is shown only for a dan tier (ToggleCrown); none is worn at the start.
            if (model.Find("Bip001/HeadBone/Crown") is { } crowns)
                foreach (var crown in crowns.Children) crown.GameObject.SetActive(false);
            if (parts.Hair is { } hair && model.Find("Bip001/HeadBone") is { } head)
            {
                hair.Name = "Hair";
                hair.Transform.SetParent(head, false);
            }

            Effect(model.Find("UpEffect"), parts, ParticlePresets.UpGlow, EffectPictures.Glow);
            Effect(model.Find("HitEffect"), parts, ParticlePresets.SparkleBurst, EffectPictures.Star);
            Effect(model.Find("BlowEffect"), parts, ParticlePresets.SmokePuff, EffectPictures.Smoke);
            Effect(model.Find("fx_spit"), parts, ParticlePresets.SparkleBurst, EffectPictures.Drop);
            Effect(model.Find("fx_smash"), parts, ParticlePresets.SmokePuff, EffectPictures.Star);
            Effect(model.Find("fx_Kiss"), parts, ParticlePresets.HeartBurst, EffectPictures.Heart);
            Effect(model.Find("Bone014/Bone007/FlyEffect"), parts, ParticlePresets.SparkleBurst, EffectPictures.Sparkle);
        }

        root.AddComponent<PlayerManager>();
        root.SetActive(true);
    }

    private static void Effect(Transform? at, Parts parts, Func<Transform?, Texture2D?, bool, ParticleSystemStopAction, ParticleSystem> preset, string texture)
    {
        if (at is null) return;
        at.GameObject.SetActive(false);
        preset(at, parts.Fx.GetValueOrDefault(texture), true, ParticleSystemStopAction.None);
    }

    private static void Label(Transform? at, float height, Color color)
    {
        if (at is null) return;
        var label = at.GameObject.AddComponent<WorldLabel>();
        label.WorldHeight = height;
        label.Color = color;
    }

    private static void Marker(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
    }

    private static void View(Transform parent, string name, Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
    }
}
