/*
 * Covers the three ways SceneSingleton settles on its instance: the first component wins over a
 * second, a missing one is created on demand, and a destroyed one is replaced after a scene
 * reload. ProbeManager is the concrete singleton and counts its awakenings.
 */
using Pelmora.Engine;
using Pelmora.Game.Core;

namespace Pelmora.Game.Tests.Core;

public class SceneSingletonTests
{
    public sealed class ProbeManager : SceneSingleton<ProbeManager>
    {
        public int Awakened;

        protected override void Awake()
        {
            // The base call is kept because an override would otherwise replace the singleton's
            // own Awake.
            base.Awake();
            Awakened++;
        }
    }

    [Fact]
    public void A_second_component_destroys_its_own_object_and_the_first_stays()
    {
        using var loop = GameLoop.CreateHeadless();
        var first = new GameObject("first").AddComponent<ProbeManager>();
        var secondObject = new GameObject("second");
        secondObject.AddComponent<ProbeManager>();
        // Destruction is deferred, so the duplicate is gone only after a step.
        loop.Step(0.1f);

        Assert.True(secondObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, ProbeManager.Instance);
    }

    [Fact]
    public void Asking_without_one_in_the_scene_creates_a_hidden_object_with_a_fresh_component()
    {
        using var loop = GameLoop.CreateHeadless();
        var created = ProbeManager.Instance;

        Assert.Equal(nameof(ProbeManager), created.GameObject.Name);
        Assert.True(created.GameObject.HideFlags.HasFlag(HideFlags.DontSave));
        // Creation on demand must run Awake exactly once.
        Assert.Equal(1, created.Awakened);
        Assert.Same(created, ProbeManager.Instance);
    }

    [Fact]
    public void A_scene_reload_leaves_the_old_instance_behind_and_finds_the_new_one()
    {
        using var loop = GameLoop.CreateHeadless();
        ProbeManager? built = null;
        // The builder runs on each load and overwrites built, so after the reload it refers to the
        // new component while old keeps the destroyed one.
        SceneManager.RegisterScene("Scenes/Test", _ => built = new GameObject("mgr").AddComponent<ProbeManager>());
        SceneManager.LoadScene("Scenes/Test");
        var old = ProbeManager.Instance;
        Assert.Same(built, old);

        SceneManager.LoadScene("Scenes/Test");
        Assert.True(old.IsDestroyed);
        Assert.Same(built, ProbeManager.Instance);
        Assert.NotSame(old, built);
    }
}
