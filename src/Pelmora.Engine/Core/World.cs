namespace Pelmora.Engine;

/// <summary>
/// The one list of process-wide state that makes up a world. Each piece names itself and how to put
/// itself back to what a fresh process has; <see cref="GameLoop.ResetWorld"/> walks the list, so a
/// second world in one process (every test) starts exactly like the first. The engine's own pieces are
/// listed here, in the order they must go (objects first: their OnDestroy may still use the others);
/// the layers above add theirs with <see cref="Register"/>, after the engine's.
/// </summary>
public static class World
{
    private static readonly object Gate = new();
    private static readonly List<(string Name, Action Reset)> Pieces = new();

    static World()
    {
        Add("objects", EngineRuntime.Reset);
        Add("scenes", SceneManager.Reset);
        Add("resources", Resources.Reset);
        Add("templates", Assets.TemplateRegistry.Clear);
        Add("clock", Time.Reset);
        Add("input", Input.Reset);
        Add("screen", Screen.Reset);
        Add("application", Application.Reset);
        Add("random", GameRandom.Reset);
        Add("frame services", FrameServices.Reset);
        Add("render queue", Rendering.RenderQueue.Reset);
        Add("cameras", Rendering.Camera.Reset);
        Add("lights", Rendering.Light.Reset);
        Add("fonts", Rendering.Fonts.Reset);
        Add("font lookup", Rendering.FontLocator.Reset);
        Add("tweens", Tweens.TweenManager.Reset);
        Add("animators", Animation.AnimatorSystem.Reset);
        Add("particles", Particles.ParticleSystem.ResetSeeds);
        Add("physics", Physics.PhysicsWorld.Instance.Reset);
        Add("audio mixer", Audio.AudioMixer.Instance.Reset);
        Add("event system", UI.EventSystem.Reset);
        Add("catalogue", Assets.Assets.Reset);
        Add("save store default", Storage.SaveStore.ResetDefault);
        Add("preferences", Storage.PlayerPrefs.Reset);
        Add("host bridge", Bridge.JavaBridge.Reset);
        Add("host view", Bridge.HostView.Reset);
        Add("native messages", Bridge.NativeMessages.Reset);
        Add("url opener", Bridge.UrlOpener.Reset);
        Add("log hooks", Log.ClearHooks);
    }

    /// <summary>The names of every piece, in reset order.</summary>
    public static IReadOnlyList<string> PieceNames
    {
        get
        {
            lock (Gate) return Pieces.Select(p => p.Name).ToList();
        }
    }

    /// <summary>
    /// Adds a piece of process-wide state of a layer above the engine (a piece of the same name is
    /// replaced). Register once, from the static constructor or module initializer of its owner.
    /// </summary>
    public static void Register(string name, Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            var i = Pieces.FindIndex(p => p.Name == name);
            if (i >= 0) Pieces[i] = (name, reset);
            else Pieces.Add((name, reset));
        }
    }

    /// <summary>Puts every piece back to its defaults; one that fails is logged and the rest still go.</summary>
    internal static void Reset()
    {
        (string Name, Action Reset)[] pieces;
        lock (Gate) pieces = Pieces.ToArray();
        foreach (var (name, reset) in pieces)
        {
            try { reset(); }
            catch (Exception e)
            {
                Log.Error($"resetting the world's {name} failed: {e.Message}");
                Log.Exception(e);
            }
        }
    }

    private static void Add(string name, Action reset) => Pieces.Add((name, reset));
}
