/*
 * Covers two singleton bases with opposite lifetimes. A ComponentSingleton is never created by
 * reading Instance: it has to be in the scene, registers when it wakes, and gives null once
 * destroyed. A CheckedSingleton builds itself on the first read of Instance and throws if
 * constructed again. The component tests each create a headless GameLoop first, because game
 * objects and their delayed destruction depend on it.
 */
using Pelmora.Engine;
using Pelmora.Sdk.Core;

namespace Pelmora.Sdk.Tests.Core;

public class ComponentSingletonTests
{
    public sealed class Bridge : ComponentSingleton<Bridge>
    {
    }

    [Fact]
    public void Instance_never_creates_a_component_and_logs_the_type()
    {
        using var loop = GameLoop.CreateHeadless();
        var lines = new List<string>();
        void OnLog(string m, string s, LogType t) => lines.Add(m);
        Log.MessageReceived += OnLog;
        try
        {
            Assert.Null(Bridge.Instance);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }

        Assert.Contains(lines, l => l.Contains(typeof(Bridge).FullName!));
        // Inactive objects are searched too, so a component created but left asleep would also be
        // caught.
        Assert.Null(GameObject.FindObjectOfType<Bridge>(includeInactive: true));
    }

    [Fact]
    public void Instance_finds_the_component_already_in_the_scene()
    {
        using var loop = GameLoop.CreateHeadless();
        var go = new GameObject("bridge");
        go.SetActive(false);
        var bridge = go.AddComponent<Bridge>(); // not awake yet: nothing registered it
        Assert.Same(bridge, Bridge.Instance);
    }

    [Fact]
    public void A_duplicate_removes_itself_without_clearing_the_live_instance()
    {
        using var loop = GameLoop.CreateHeadless();
        var first = new GameObject("first").AddComponent<Bridge>();
        var duplicate = new GameObject("second").AddComponent<Bridge>();
        Assert.True(duplicate.DestroyOnCreate);
        Assert.False(first.DestroyOnCreate);

        // The duplicate is only marked when created; its removal needs a loop step. That removal
        // must not clear the reference to the first component.
        loop.Step(0.1f);
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(first, Bridge.Instance);

        GameObject.Destroy(first.GameObject);
        loop.Step(0.1f);
        Assert.Null(Bridge.Instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void isDontDestroy_decides_whether_it_survives_a_scene_load(bool keep)
    {
        using var loop = GameLoop.CreateHeadless();
        SceneManager.RegisterScene("Scenes/Test", _ => { });
        SceneManager.LoadScene("Scenes/Test");
        var go = new GameObject("bridge");
        go.SetActive(false);
        var bridge = go.AddComponent<Bridge>();
        bridge.isDontDestroy = keep; // scene data is in place before the component wakes
        go.SetActive(true);

        // Loading the scene again discards its objects, so the bridge survives only if
        // isDontDestroy was set when it woke. Otherwise Instance must give null and not the
        // destroyed component.
        SceneManager.LoadScene("Scenes/Test");
        Assert.Equal(keep, !bridge.IsDestroyed);
        Assert.Equal(keep ? bridge : null, Bridge.Instance);
    }
}

public class CheckedSingletonTests
{
    public sealed class Service : CheckedSingleton<Service>
    {
        /// <summary>
        /// Static, so it counts Init calls over the whole process; the check for exactly 1 relies
        /// on no other test touching Service.
        /// </summary>
        public static int Inits;

        protected override void Init() => Inits++;
    }

    [Fact]
    public void A_second_construction_throws_and_the_first_instance_stays()
    {
        var first = Service.Instance;
        Assert.Same(first, Service.Instance);
        Assert.Equal(1, Service.Inits);

        // The constructor is public, so the compiler cannot stop a second instance; the base class
        // has to refuse it at run time.
        var e = Assert.Throws<SingletonException>(() => new Service());
        Assert.Contains(typeof(Service).FullName!, e.Message);
        Assert.Same(first, Service.Instance);
    }
}
