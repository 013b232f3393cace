/*
 * Checks the order of lifecycle calls and how activation, enabling, destruction and exceptions
 * affect them. Each test makes a fresh headless world, adds Probe behaviours and steps the loop,
 * then reads the static journal for the order of calls and the Updates counter for the frames in
 * which a probe ran. Update is not written to the journal, so the two are checked separately.
 */
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.Core;

public class LifecycleTests
{
    public LifecycleTests() => Probe.Journal.Clear();

    /// <summary>
    /// AddComponent runs Awake and OnEnable before the label can be set, so their entries have an
    /// empty label. Clearing the journal afterwards leaves only what the test itself causes.
    /// </summary>
    private static Probe Make(string label, GameObject? on = null)
    {
        var go = on ?? new GameObject(label);
        var p = go.AddComponent<Probe>();
        p.Label = label;
        Probe.Journal.Clear();
        return p;
    }

    [Fact]
    public void Calls_follow_the_lifecycle_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        using var loop = Probe.FreshWorld();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Probe.Journal);

        loop.Step();
        // Start waits for the first step and, as the journal shows, comes after Awake and
        // OnEnable.
        Assert.Equal(":Start", Probe.Journal.Last());
        Assert.Equal(1, p.Updates);

        GameObject.Destroy(go);
        // Destroy only schedules the removal. The object still gets its Update in the coming
        // frame, which is why the count reaches 2, and then OnDisable and OnDestroy at the end of
        // it.
        Assert.False(go.IsDestroyed);
        loop.Step();
        Assert.True(go.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.Equal(new[] { ":OnDisable", ":OnDestroy" }, Probe.Journal.TakeLast(2));
        Assert.Equal(2, p.Updates);
        loop.Step();
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void Inactive_objects_defer_awake_until_activated_and_stop_updating_while_inactive()
    {
        using var loop = Probe.FreshWorld();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var p = child.AddComponent<Probe>();
        // The child is active itself, but its inactive parent keeps even Awake from running.
        Assert.Empty(Probe.Journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Probe.Journal);
        loop.Step();
        Assert.Equal(1, p.Updates);

        parent.SetActive(false);
        loop.Step();
        Assert.Equal(1, p.Updates);
        Assert.Equal(":OnDisable", Probe.Journal.Last());

        // Updates need both an enabled behaviour and an active hierarchy: with the parent active
        // again but the probe disabled, the count stays at 1.
        p.Enabled = false;
        parent.SetActive(true);
        loop.Step();
        Assert.Equal(1, p.Updates);
        p.Enabled = true;
        loop.Step();
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_other_behaviours_still_run()
    {
        using var loop = Probe.FreshWorld();
        var errors = new List<string>();
        void Hook(string m, string s, LogType t)
        {
            if (t == LogType.Exception) errors.Add(m);
        }

        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on receiving messages from later tests.
        Log.MessageReceived += Hook;
        try
        {
            new GameObject("bad").AddComponent<Thrower>();
            var ok = Make("ok");
            loop.Step();
            loop.Step();
            Assert.Equal(2, ok.Updates);
            // One error for each of the two steps: a behaviour that throws is not switched off but
            // called again in the next frame.
            Assert.Equal(2, errors.Count);
            Assert.Contains("boom", errors[0]);
        }
        finally
        {
            Log.MessageReceived -= Hook;
        }
    }

    [Fact]
    public void Destroying_a_component_removes_only_that_component()
    {
        using var loop = Probe.FreshWorld();
        var p = Make("p");
        var go = p.GameObject;
        GameObject.Destroy(p);
        loop.Step();
        Assert.True(p.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
    }

    [Fact]
    public void FindObjectOfType_skips_inactive_unless_asked()
    {
        using var loop = Probe.FreshWorld();
        var p = Make("p");
        p.GameObject.SetActive(false);
        Assert.Null(GameObject.FindObjectOfType<Probe>());
        Assert.Same(p, GameObject.FindObjectOfType<Probe>(includeInactive: true));
        p.GameObject.SetActive(true);
        Assert.Same(p, GameObject.FindObjectOfType<Probe>());
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
