/*
 * Tests how PoolManager spawns, recycles and reuses objects made from a registered template. The
 * constructor empties the shared pool and registers a template factory that counts its runs, and
 * Dispose undoes both. Tests follow an object from Spawn through Recycle to the next Spawn, using
 * the build counter to show whether the template was loaded again.
 */
using Pelmora.Engine;
using Pelmora.Game.Core;

namespace Pelmora.Game.Tests.Core;

public class PoolTests : IDisposable
{
    /// <summary>
    /// The resource path behind the AssetPath.None_None key. Its last segment, "None", is also the
    /// name that spawned objects receive.
    /// </summary>
    private const string TemplatePath = "None/None";
    private readonly GameLoop _loop = GameLoop.CreateHeadless();
    /// <summary>
    /// Counts runs of the template factory, not spawned copies.
    /// </summary>
    private int _builds;

    public PoolTests()
    {
        PoolManager.Instance.Clear();
        Resources.Register(TemplatePath, () =>
        {
            _builds++;
            var go = new GameObject("template");
            go.AddComponent<Marker>();
            return go;
        });
    }

    public void Dispose()
    {
        // The registration and the pool outlive this instance, so both are undone here before the
        // loop is disposed.
        Resources.Unregister(TemplatePath);
        PoolManager.Instance.Clear();
        _loop.Dispose();
    }

    [Fact]
    public void Recycling_to_a_key_never_spawned_leaves_the_object_untouched()
    {
        var obj = new GameObject("stray");
        PoolManager.Instance.Recycle(obj, AssetPath.None_None);
        Assert.True(obj.ActiveSelf);
        Assert.Equal("stray", obj.Name);
        // A recycle must not create a pool as a side effect.
        Assert.Null(PoolManager.Instance.GetPool(AssetPath.None_None));
    }

    [Fact]
    public void Spawn_builds_an_active_copy_named_after_its_template()
    {
        var obj = PoolManager.Instance.Spawn(AssetPath.None_None)!;
        Assert.Equal("None", obj.Name);
        Assert.True(obj.ActiveInHierarchy);
        Assert.NotNull(obj.GetComponent<Marker>());
        Assert.Same(SceneManager.ActiveScene, obj.Scene);
    }

    [Fact]
    public void Spawn_after_a_recycle_reuses_the_object_without_loading_again()
    {
        var first = PoolManager.Instance.Spawn(AssetPath.None_None)!;
        // Renamed so that the later name check proves that reuse restores the template's name.
        first.Name = "renamed";
        PoolManager.Instance.Recycle(first, AssetPath.None_None);
        Assert.False(first.ActiveSelf);

        Resources.Unregister(TemplatePath); // a second load would now fail
        var again = PoolManager.Instance.Spawn(AssetPath.None_None);
        Assert.Same(first, again);
        Assert.True(again!.ActiveSelf);
        Assert.Equal("None", again.Name);
        Assert.Equal(1, _builds);
    }

    [Fact]
    public void Recycling_twice_does_not_hand_the_object_out_twice()
    {
        var obj = PoolManager.Instance.Spawn(AssetPath.None_None)!;
        PoolManager.Instance.Recycle(obj, AssetPath.None_None);
        PoolManager.Instance.Recycle(obj, AssetPath.None_None);
        // Had the second recycle stored the object again, these two spawns would both return it.
        var a = PoolManager.Instance.Spawn(AssetPath.None_None);
        var b = PoolManager.Instance.Spawn(AssetPath.None_None);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void A_pooled_object_destroyed_with_its_scene_is_never_handed_out()
    {
        SceneManager.RegisterScene("Scenes/Test", _ => { });
        SceneManager.LoadScene("Scenes/Test");
        var obj = PoolManager.Instance.Spawn(AssetPath.None_None)!;
        PoolManager.Instance.Recycle(obj, AssetPath.None_None);
        // Loading the scene again destroys the recycled object, which leaves the pool with a dead
        // entry that the next Spawn has to pass over.
        SceneManager.LoadScene("Scenes/Test");
        Assert.True(obj.IsDestroyed);

        var fresh = PoolManager.Instance.Spawn(AssetPath.None_None);
        Assert.NotNull(fresh);
        Assert.False(fresh!.IsDestroyed);
        Assert.Equal(1, _builds); // the template itself survived the load
    }

    [Fact]
    public void A_missing_template_logs_one_error_and_spawns_nothing()
    {
        // With the factory gone the load fails, and Spawn must return null and not throw.
        Resources.Unregister(TemplatePath);
        using var log = new LogCapture();
        Assert.Null(PoolManager.Instance.Spawn(AssetPath.None_None));
        Assert.Single(log.Errors, e => e.Contains(TemplatePath));
    }

    public sealed class Marker : Behaviour
    {
    }
}
