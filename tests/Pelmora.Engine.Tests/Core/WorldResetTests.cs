/*
 * Proves that a new engine world starts clean, whatever the previous one left in the engine's
 * static state. Pieces pairs an action that disturbs one part of that state with a predicate that
 * recognises its defaults. One test keeps the table's keys equal to the engine's own list of piece
 * names. The other applies the whole table in a first world, confirms that each change shows, then
 * creates a second world and expects every predicate to hold again. A new engine piece therefore
 * needs an entry here with both halves.
 */
using System.Numerics;
using Pelmora.Engine.Animation;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Audio;
using Pelmora.Engine.Bridge;
using Pelmora.Engine.Particles;
using Pelmora.Engine.Physics;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Storage;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Catalog = Pelmora.Engine.Assets.Assets;
using PhysicsApi = Pelmora.Engine.Physics.Physics;

namespace Pelmora.Engine.Tests.Core;

public class WorldResetTests
{
    private sealed class Service : IFrameService
    {
        public FramePhase Phase => FramePhase.EarlyUpdate;

        public int Ticks { get; private set; }

        public void Tick() => Ticks++;
    }

    /// <summary>
    /// Exists to be counted by the render queue; it reports itself invisible and draws nothing.
    /// </summary>
    private sealed class Layer : IDrawLayer
    {
        public RenderPass Pass => RenderPass.Overlay;

        public int Order => 0;

        public bool Visible => false;

        public void Draw(IGraphics graphics)
        {
        }
    }

    /// <summary>
    /// Only its installation is tested, so lookups and calls answer null. CreateRunnable has no
    /// null to return by its signature and throws instead.
    /// </summary>
    private sealed class Bridge : IJavaBridge
    {
        public JavaClass? FindClass(string fullyQualifiedName) => null;

        public object? GetStaticField(JavaClass javaClass, string fieldName) => null;

        public object? Call(JavaObject target, string methodName, object?[] args) => null;

        public object? CallStatic(JavaClass javaClass, string methodName, object?[] args) => null;

        public JavaObject? NewObject(JavaClass javaClass, object?[] args) => null;

        public JavaObject CreateRunnable(Action run) => throw new NotSupportedException();

        public JavaObject? CurrentActivity => null;
    }

    /// <summary>
    /// One shared instance, because the change registers it and the predicate must later ask about
    /// that same object.
    /// </summary>
    private static readonly Service Probe = new();

    /// <summary>For every piece of the engine's world: how a game changes it, and how its defaults look.</summary>
    private static readonly Dictionary<string, (Action Change, Func<bool> IsDefault)> Pieces = new()
    {
        ["objects"] = (() => new GameObject("left over"), () => GameObject.Find("left over") is null && !EngineRuntime.AllObjects().Any()),
        ["scenes"] = (() =>
        {
            // Registering alone would leave the active scene as it was; loading also moves its
            // name away from "Untitled".
            SceneManager.RegisterScene("Probe", _ => { });
            SceneManager.LoadScene("Probe");
        }, () => !SceneManager.IsRegistered("Probe") && SceneManager.ActiveScene.Name == "Untitled"),
        ["resources"] = (() =>
        {
            Resources.Register("Probe/Thing", () => new GameObject("Thing"));
            Resources.Load("Probe/Thing");
        }, () => !Resources.IsRegistered("Probe/Thing")),
        ["templates"] = (() => TemplateRegistry.Register("probe", () => new GameObject("t")), () => !TemplateRegistry.IsRegistered("probe")),
        ["clock"] = (() =>
        {
            // Stepping at half scale moves game time, unscaled time and the frame count together,
            // so the predicate has all of them to check. These entries use GameLoop.Current and so
            // need a live loop.
            Time.TimeScale = 0.5f;
            GameLoop.Current!.StepFrames(3, 0.1f);
        }, () => Time.GameTime == 0f && Time.FrameCount == 0 && Time.TimeScale == 1f && Time.UnscaledTime == 0f),
        ["input"] = (() =>
        {
            // The pointer is injected before a step so that a frame takes it in, and the key after
            // it, so that it is left for a later frame.
            Input.MultiTouchEnabled = false;
            Input.InjectPointer(new Vector2(5, 5), true);
            GameLoop.Current!.Step(1f / 60f);
            Input.InjectKey(KeyCode.Escape);
        }, () => Input.MultiTouchEnabled && !Input.GetMouseButton(0) && !Input.HasInjectedInput && Input.MousePosition == Vector2.Zero && !Input.PointerInjected),
        ["screen"] = (() =>
        {
            // The defaults are tied together: the width is a third of the design width, and the
            // safe area covers the whole screen from its origin.
            Screen.SafeArea = new Rect(0, 10, 100, 100);
            Screen.SetSize(77, 99);
        }, () => Screen.Width == Screen.DesignWidth / 3 && Screen.SafeArea == new Rect(0, 0, Screen.Width, Screen.Height)),
        ["application"] = (() =>
        {
            // Quit is only requested here. The test steps the loop directly afterwards, and the
            // request must still be visible then.
            Application.Quit();
            Application.SetFocus(false);
        }, () => !Application.QuitRequested && Application.IsHeadless && Application.HasFocus),
        ["random"] = (() => GameRandom.Initialize(42), () => GameRandom.Seed is null),
        ["frame services"] = (() => FrameServices.Register(Probe), () => !FrameServices.IsRegistered(Probe)),
        ["render queue"] = (() =>
        {
            RenderQueue.Register(new Layer());
            RenderQueue.ClearColor = Color.White;
        }, () => RenderQueue.Count == 0 && RenderQueue.ClearColor != Color.White),
        ["cameras"] = (() => new GameObject("Cam").AddComponent<Camera>(), () => Camera.AllCameras.Count == 0 && Camera.Main is null),
        ["lights"] = (() => new GameObject("Sun").AddComponent<Light>(), () => Light.Main is null),
        ["fonts"] = (() => _ = Fonts.Regular, () => !Fonts.IsLoaded),
        ["font lookup"] = (() => FontLocator.ReadVariable = _ => "/nowhere.ttf", () => FontLocator.ReadVariable("HOME") != "/nowhere.ttf"),
        ["tweens"] = (() => new GameObject("Tweened").Transform.DOMove(Vector3.One, 5f), () => TweenManager.Instance.Count == 0),
        ["animators"] = (() => new GameObject("Animated").AddComponent<Animator>(), () => AnimatorSystem.Instance.Count == 0),
        ["particles"] = (() => new GameObject("Fx").AddComponent<ParticleSystem>().Play(), () => ParticleSystem.SeedsHandedOut == 0),
        ["physics"] = (() =>
        {
            // Covers settings, the layer matrix and the collider list in one entry, since the
            // predicate treats them as one piece. The numbers only need to differ from the
            // defaults.
            PhysicsApi.Gravity = new Vector3(0, 5, 0);
            PhysicsApi.QueriesHitTriggers = false;
            PhysicsApi.IgnoreLayerCollision(3, 4);
            new GameObject("Wall").AddComponent<BoxCollider>();
        }, () => PhysicsApi.Gravity == new Vector3(0, -9.81f, 0) && PhysicsApi.QueriesHitTriggers
                 && !PhysicsApi.GetIgnoreLayerCollision(3, 4) && PhysicsWorld.Instance.ColliderCount == 0),
        ["audio mixer"] = (() =>
        {
            // Only pause and volume are disturbed here, but the predicate also demands that no
            // source is left in the mixer.
            AudioListener.Pause = true;
            AudioListener.Volume = 0.25f;
        }, () => !AudioListener.Pause && AudioListener.Volume == 1f && AudioMixer.Instance.SourceCount == 0),
        ["event system"] = (() =>
        {
            new GameObject("Events").AddComponent<EventSystem>();
            EventSystem.BackUnhandled += () => { };
        }, () => EventSystem.Current is null && !EventSystem.HasBackListeners),
        ["catalogue"] = (() => Catalog.AddResourceLocator(new CatalogLocator(Array.Empty<CatalogEntry>())), () => Catalog.ResourceLocators.Count == 0 && !Catalog.IsInitialized),
        ["save store default"] = (() =>
        {
            // Writing through Default is enough to make HasDefault true, so no store has to be set
            // up first.
            SaveStore.Default.SetInt("probe", 1);
            SaveStore.BusyTimeoutMilliseconds = 5;
        }, () => !SaveStore.HasDefault && SaveStore.BusyTimeoutMilliseconds == 10_000),
        ["preferences"] = (() => PlayerPrefs.SetInt("probe", 3), () => PlayerPrefs.GetInt("probe") == 0),
        ["host bridge"] = (() => JavaBridge.Install(new Bridge()), () => !JavaBridge.IsAvailable),
        ["host view"] = (() =>
        {
            HostView.ShakeOffset = new Vector2(3, 3);
            HostView.OverlayBlocksInput = true;
        }, () => HostView.ShakeOffset == Vector2.Zero && !HostView.OverlayBlocksInput),
        ["native messages"] = (() => NativeMessages.Delivered += (_, _, _) => { }, () => !NativeMessages.HasListeners),
        ["url opener"] = (() => UrlOpener.Handler = _ => true, () => UrlOpener.Handler is null),
        ["log hooks"] = (() => Log.MessageReceived += (_, _, _) => { }, () => !Log.HasHooks),
    };

    [Fact]
    public void Every_piece_of_the_engine_world_is_covered_here()
    {
        // A piece added to the registry without a case here would escape the reset test below.
        var engine = World.PieceNames.Where(n => !n.Contains(':')).ToList();
        // Names containing a colon are left out of the comparison. The two checks run in opposite
        // directions: the first finds engine pieces with no entry, the second finds entries whose
        // piece is gone.
        Assert.Empty(engine.Except(Pieces.Keys));
        Assert.Empty(Pieces.Keys.Except(engine));
    }

    [Fact]
    public void A_second_world_starts_from_defaults_whatever_the_first_changed()
    {
        using (GameLoop.CreateHeadless())
        {
            // All changes pile up in one world before any predicate runs, so an entry must not
            // undo the work of another.
            foreach (var (_, piece) in Pieces) piece.Change();
            // The changes must also survive an ordinary frame, as they would in a running game.
            GameLoop.Current!.Step(1f / 60f);
            var changed = Pieces.Where(p => !p.Value.IsDefault()).Select(p => p.Key).ToList();
            // Every change must really show, or the check after the reset proves nothing.
            Assert.Equal(Pieces.Keys.Order(), changed.Order());
        }

        // The first loop has been disposed by the end of its block, so this one begins with no
        // other loop alive. Collecting the names of failed predicates makes a failure say which
        // pieces leaked.
        using var second = GameLoop.CreateHeadless();
        var leaked = Pieces.Where(p => !p.Value.IsDefault()).Select(p => p.Key).ToList();
        Assert.Empty(leaked);
    }
}
