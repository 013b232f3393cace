/*
 * Builds a small makeup scene from the game's real assets, with a player and a rival but no race
 * around them. The constructor loads configuration, level and layout, puts a counting wrapper
 * around the pixel passes and only then creates the runners. Tests work on the two faces, compare
 * their pixels with Expected, and read the counters to see how much composing took place. The
 * content root and FaceMakeup.Passes are static, so the previous values are kept and Dispose must
 * run to put them back.
 */
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Makeup;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Makeup;

/// <summary>
/// A headless world over the game's real assets with the face layout in place, a level's options assembled and
/// two runners built from the catalogue's runner model (the face carries the base and mask on its material).
/// </summary>
public sealed class MakeupWorld : IDisposable
{
    private readonly GameWorld _world;
    private readonly string _root = Application.ContentRoot;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the passes that were in
    /// place before the counting wrapper is installed.
    /// </summary>
    private readonly IMakeupPasses _previousPasses = FaceMakeup.Passes;

    public MakeupWorld(string level = "Level_01")
    {
        _world = new GameWorld(withCatalogue: false);
        // The content root must point at the repository before the catalogue initialises, since
        // the loads that follow go through that catalogue.
        Application.ContentRoot = RealContentRoot();
        Loop.Wait(AssetCatalogSystem.Initialize());
        LevelConfigLoader.Initialize();
        Loop.Wait(Assets.LoadAssetAsync<GameValueConfig>("GameValueConfig")).Init();
        Level = Loop.Wait(Assets.LoadAssetAsync<LevelConfig>(level));
        Loop.Wait(Level.InitLevelConfig(false));
        Manager = new GameObject(nameof(FaceMakeupManager)).AddComponent<FaceMakeupManager>();
        Loop.Wait(Manager.LoadLayout());
        Layout = Loop.Wait(Assets.LoadAssetAsync<FaceLayout>(FaceLayout.Key));
        Passes = new CountingPasses(FastMakeupPasses.Instance);
        // Installed before the runners exist, so passes run while their faces are set up are
        // counted too.
        FaceMakeup.Passes = Passes;
        Player = Runner("Player");
        Rival = Runner("Rival");
        // Both runners must exist first, as each is handed the other; the flag is true for the
        // player and false for the rival.
        Player.InitRival(Rival, true);
        Rival.InitRival(Player, false);
        Loop.Step(1f / 60f);
    }

    public GameLoop Loop => _world.Loop;

    public LevelConfig Level { get; }

    public FaceMakeupManager Manager { get; }

    public FaceLayout Layout { get; }

    public CountingPasses Passes { get; }

    public Player Player { get; }

    public Player Rival { get; }

    public FaceMakeup PlayerFace => Player.faceMakeup!;

    public FaceMakeup RivalFace => Rival.faceMakeup!;

    /// <summary>The options' layer lists of a station, as the faces read them.</summary>
    public static List<List<StuSinglePart>> Station(int index) => LevelConfigLoader.GetTaskConfigs(index);

    public Texture2D Texture(string key) => Loop.Wait(Assets.LoadAssetAsync<Texture2D>(key));

    /// <summary>What the reference arithmetic makes of the face with these layers (null entries skipped).</summary>
    public Color32[] Expected(FaceMakeup face, Color tint, Texture2D? cheek = null, Texture2D? lip = null, Texture2D? eyeMakeup = null, Texture2D? eyeball = null)
    {
        // Starts from the untouched born textures, not the currently shown one, so earlier makeup
        // does not leak into the result. It calls the reference passes directly, which leaves the
        // Passes counters unchanged.
        var born = face.m_FaceBornMainTexture!;
        var mask = face.m_FaceBornMixTexture!;
        var layers = new List<MakeupLayer>();
        void Add(Texture2D? t, int[] at)
        {
            if (t is not null) layers.Add(new MakeupLayer(t.GetPixels32(), t.Width, t.Height, at[0], at[1]));
        }

        // Layers are handed over in this order: cheek, lip, eye makeup, eyeball. Where two
        // overlap, the order can change the pixels.
        Add(cheek, Layout.cheekMakeupStartPosition);
        Add(lip, Layout.lipStartPosition);
        Add(eyeMakeup, Layout.eyeMakeupStartPosition);
        Add(eyeball, Layout.eyeballStartPosition);
        return FaceComposer.Compose(ReferenceMakeupPasses.Instance, born.GetPixels32(), mask.GetPixels32(), born.Width, born.Height, tint, layers.ToArray());
    }

    /// <summary>Steps frames until the face's texture has been uploaded again (a compose started elsewhere ended).</summary>
    public void RunUntilShown(FaceMakeup face)
    {
        // The revision is read on entry, so call this while the compose is still pending; if the
        // upload has already happened, the loop waits for another one.
        var revision = face.m_FaceUpdatedTexture!.Revision;
        Loop.RunUntil(new Func<Task>(async () =>
        {
            while (face.m_FaceUpdatedTexture.Revision == revision) await Task.Yield();
        })());
    }

    public void Dispose()
    {
        // The static passes are restored before the world goes away, and the content root last.
        FaceMakeup.Passes = _previousPasses;
        _world.Dispose();
        Application.ContentRoot = _root;
    }

    private Player Runner(string name)
    {
        var go = Loop.Wait(Assets.InstantiateAsync(GameSceneRunnerKey));
        go.Name = name;
        return go.AddComponent<Player>();
    }

    private const string GameSceneRunnerKey = "Runner";

    private static string RealContentRoot()
    {
        // Climbs from the test binaries' folder towards the drive root until a folder holds the
        // solution file; running out of parents throws.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pelmora.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>Counts the pixel passes run, so a test can tell that a tap composes nothing.</summary>
public sealed class CountingPasses : IMakeupPasses
{
    /// <summary>
    /// Does the real work; the wrapper only counts and forwards its arguments unchanged.
    /// </summary>
    private readonly IMakeupPasses _inner;
    private int _tints;
    private int _layers;

    public CountingPasses(IMakeupPasses inner) => _inner = inner;

    public int Tints => Volatile.Read(ref _tints);

    public int Layers => Volatile.Read(ref _layers);

    public void Tint(Color32[] face, Color32[] mask, int width, int height, Color tint, Color32[] result)
    {
        // Atomic, so counts stay exact when passes run on several threads. It comes before the
        // inner call, so a pass that throws is still counted.
        Interlocked.Increment(ref _tints);
        _inner.Tint(face, mask, width, height, tint, result);
    }

    public void Layer(Color32[] face, int faceWidth, int faceHeight, Color32[] layer, int layerWidth, int layerHeight, int startX, int startY)
    {
        Interlocked.Increment(ref _layers);
        _inner.Layer(face, faceWidth, faceHeight, layer, layerWidth, layerHeight, startX, startY);
    }
}
