/*
 * Checks loading scenes through SceneManager: which objects a load destroys, which survive, when
 * the loaded event is raised and how an unknown name fails. Scenes are registered as builder
 * callbacks that create their objects in code. LoadScene builds the scene before it returns, while
 * LoadSceneAsync needs a loop step to complete.
 */
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.Core;

public class SceneLoadTests
{
    public SceneLoadTests() => Probe.Journal.Clear();

    [Fact]
    public async Task Reloading_destroys_scene_objects_keeps_survivors_and_raises_the_loaded_event()
    {
        using var loop = Probe.FreshWorld();
        var builds = 0;
        // The build number goes into the label, so journal entries tell the first scene's probe
        // from the second's.
        SceneManager.RegisterScene("Scenes/Test", _ =>
        {
            builds++;
            var p = new GameObject("scene-object").AddComponent<Probe>();
            p.Label = $"scene{builds}";
        });
        var loaded = new List<string>();
        SceneManager.SceneLoaded += s => loaded.Add(s.Name);

        SceneManager.LoadScene("Scenes/Test");
        var survivor = new GameObject("survivor").AddComponent<Probe>();
        survivor.Label = "survivor";
        GameObject.DontDestroyOnLoad(survivor.GameObject);
        // Found before any step, since LoadScene has already run the builder.
        var first = GameObject.Find("scene-object");
        Assert.NotNull(first);
        loop.Step();
        // From here on the journal holds only what the reload causes.
        Probe.Journal.Clear();

        var task = SceneManager.LoadSceneAsync("Scenes/Test");
        Assert.False(task.IsCompleted);
        // The step must come before the await: the load completes within a frame, and nothing else
        // would step the loop.
        loop.Step();
        var scene = await task;

        Assert.Equal("Scenes/Test", scene.Name);
        Assert.Equal(2, builds);
        // The variable still refers to the old object after its destruction, so its flag can be
        // read.
        Assert.True(first!.IsDestroyed);
        Assert.Contains("scene1:OnDestroy", Probe.Journal);
        Assert.DoesNotContain("survivor:OnDestroy", Probe.Journal);
        Assert.False(survivor.IsDestroyed);
        Assert.Same(SceneManager.DontDestroyScene, survivor.GameObject.Scene);
        var second = GameObject.Find("scene-object");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // The event is raised once for the direct load and once for the asynchronous one.
        Assert.Equal(new[] { "Scenes/Test", "Scenes/Test" }, loaded);
    }

    [Fact]
    public async Task Loading_an_unknown_scene_fails_the_task_with_a_logged_error()
    {
        using var loop = Probe.FreshWorld();
        var errors = new List<string>();
        void Hook(string m, string s, LogType t)
        {
            if (t == LogType.Error) errors.Add(m);
        }

        Log.MessageReceived += Hook;
        try
        {
            // No step is needed here: an unknown name fails the task without waiting for a frame.
            await Assert.ThrowsAsync<InvalidOperationException>(() => SceneManager.LoadSceneAsync("Scenes/Nope"));
            Assert.Single(errors, e => e.Contains("Scenes/Nope"));
        }
        finally
        {
            Log.MessageReceived -= Hook;
        }
    }

    [Fact]
    public void Children_of_a_survivor_move_with_it()
    {
        using var loop = Probe.FreshWorld();
        SceneManager.RegisterScene("S", _ => { });
        SceneManager.LoadScene("S");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        // Called on the child only, yet the root has to survive the next load too, so the whole
        // tree is kept.
        GameObject.DontDestroyOnLoad(child);
        // Loading the same scene again would destroy its ordinary objects, so both surviving shows
        // that they have left it.
        SceneManager.LoadScene("S");
        Assert.False(root.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Same(SceneManager.DontDestroyScene, child.Scene);
    }
}
