/*
 * Tests the asset catalogue from end to end: loading by key, reference counting, error reporting,
 * label listings and the making of instances. The fixture writes a small content root before a
 * test, and the test then runs asynchronous catalogue calls through a headless loop, which has to
 * be stepped for them to finish. Failure tests capture the log and look for one error line that
 * names the problem. Tests that need a different catalogue overwrite catalog.json before the first
 * catalogue call, since that call may already read it.
 */
using System.Numerics;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Audio;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Tests.AssetCatalog;

using Catalog = Pelmora.Engine.Assets.Assets;

public sealed class AssetCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for a test case, so the fixture is rebuilt each
    /// time and files changed by one test do not reach the next.
    /// </summary>
    private readonly CatalogFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Target type for the JSON records. The field names are lower case to match the property names
    /// in rec.json.
    /// </summary>
    public sealed class Rec
    {
        public string name = "";
        public int count;
        public Color tint;
        /// <summary>
        /// The JSON holds only the string "pic" here. It becomes the reference's key, and the
        /// picture is not loaded until the reference is asked for it.
        /// </summary>
        public AssetReference? icon;
        /// <summary>
        /// The default list is there to be kept: the record says "tags": null, and the test expects
        /// { 1 } to survive that.
        /// </summary>
        public List<int> tags = new() { 1 };
    }

    [Fact]
    public void Picture_decodes_to_rgba_with_the_top_row_first_on_a_worker_and_resumes_on_the_main_thread()
    {
        using var loop = GameLoop.CreateHeadless();
        var mainThread = Environment.CurrentManagedThreadId;
        // Starts at a value that is no thread's id, so the comparison fails if the line after the
        // await does not run.
        var resumedOn = -1;

        // The thread id is read right after the await, because the test is about where the
        // continuation runs and not about where decoding happens.
        async Task<Texture2D> Load()
        {
            var t = await Catalog.LoadAssetAsync<Texture2D>("pic");
            resumedOn = Environment.CurrentManagedThreadId;
            return t;
        }

        var tex = loop.Wait(Load());

        Assert.Equal(mainThread, resumedOn);
        Assert.Equal((4, 4), (tex.Width, tex.Height));
        // Red grows with x and green with y, so flipped rows or swapped axes would show: the
        // top-left pixel has green 0 and the bottom-left has 180.
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            Assert.Equal(CatalogFixture.Pixel(x, y), tex.GetPixel(x, y));
    }

    [Fact]
    public void Same_key_twice_shares_one_object_and_only_the_last_release_disposes_the_texture()
    {
        using var loop = GameLoop.CreateHeadless();
        // No InitializeAsync call is needed first; a load by key gets the catalogue ready by
        // itself.
        var a = loop.Wait(Catalog.LoadAssetAsync<Texture2D>("pic"));
        var b = loop.Wait(Catalog.LoadAssetAsync<Texture2D>("pic"));
        var disposed = 0;
        // Counts disposals, so that two releases are shown to dispose the shared texture once and
        // not twice.
        a.Disposed += _ => disposed++;

        Assert.Same(a, b);
        Assert.Equal(2, Catalog.GetReferenceCount(a));

        Catalog.Release(a);
        Assert.False(a.IsDisposed);
        Catalog.Release(b);
        Assert.True(a.IsDisposed);
        Assert.Equal(1, disposed);
        // Disposal also drops the pixel data, so code that holds on to a released texture finds an
        // empty array.
        Assert.Equal(0, a.Pixels.Length);

        // Loading again after the last release gives a fresh, live texture.
        var c = loop.Wait(Catalog.LoadAssetAsync<Texture2D>("pic"));
        Assert.NotSame(a, c);
        Assert.False(c.IsDisposed);
    }

    [Fact]
    public void Sprite_entry_carries_its_pivot_border_and_pixels_per_unit_and_releasing_it_frees_its_texture()
    {
        using var loop = GameLoop.CreateHeadless();
        var sprite = loop.Wait(Catalog.LoadAssetAsync<Sprite>("ui/heart"));

        Assert.Equal(new Vector2(0.25f, 0.75f), sprite.Pivot);
        Assert.Equal(new Vector4(1, 2, 1, 2), sprite.Border);
        Assert.Equal(50f, sprite.PixelsPerUnit);
        Assert.Equal(new Rect(0, 0, 4, 4), sprite.Rect);

        // The test did not load the texture itself, so the sprite holds the only claim on it and
        // its release has to pass that on.
        Catalog.Release(sprite);
        Assert.True(sprite.Texture.IsDisposed);
    }

    [Fact]
    public void Sound_header_gives_length_rate_and_channels()
    {
        using var loop = GameLoop.CreateHeadless();
        var clip = loop.Wait(Catalog.LoadAssetAsync<AudioClip>("beep"));

        // The fixture writes 11025 frames at 22050 per second, which is half a second.
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(".wav", clip.Extension);
    }

    [Fact]
    public void Json_record_deserialises_with_references_as_keys_and_colours_or_comes_raw_as_text()
    {
        using var loop = GameLoop.CreateHeadless();
        // One key is loaded as two types: as a record, where "extra" has no matching field and is
        // ignored, and as plain text, where it is still present.
        var rec = loop.Wait(Catalog.LoadAssetAsync<Rec>("rec"));
        var text = loop.Wait(Catalog.LoadAssetAsync<TextAsset>("rec"));

        Assert.Equal(("first", 3), (rec.name, rec.count));
        Assert.Equal(new Color(1, 0.5f, 0, 1), rec.tint);
        Assert.Equal("pic", rec.icon!.RuntimeKey);
        Assert.Equal(new[] { 1 }, rec.tags);
        Assert.True(rec.icon.IsValid());
        Assert.Contains("\"extra\": true", text.Text);

        // This is the only load of "pic" in the test, so releasing through the reference brings
        // the count to zero and disposes the texture.
        var icon = loop.Wait(rec.icon.LoadAssetAsync<Texture2D>());
        rec.icon.ReleaseAsset();
        Assert.True(icon.IsDisposed);
    }

    /// <summary>
    /// Four ways to fail: a key that is not listed, a listed file that does not exist, a file cut
    /// off in the middle, and a path that leaves the assets folder. The last file does exist, so
    /// that load must fail because of its path.
    /// </summary>
    [Theory]
    [InlineData("nowhere", "catalog.json")]
    [InlineData("ghost", "records/ghost.json")]
    [InlineData("broken", "records/broken.json")]
    [InlineData("escape", "../outside.json")]
    public void Failed_load_logs_one_error_naming_key_and_file_and_the_loop_keeps_running(string key, string file)
    {
        using var loop = GameLoop.CreateHeadless();
        // The catalogue is initialised before the capture begins, so the log holds only what the
        // failing load writes.
        loop.Wait(Catalog.InitializeAsync());
        using var log = new LogCapture();

        var task = Catalog.LoadAssetAsync<Rec>(key);
        loop.RunUntil(task);

        Assert.True(task.IsFaulted);
        // A faulted task wraps its error in an AggregateException, so the catalogue's own
        // exception is the inner one.
        var failure = Assert.IsType<AssetLoadException>(task.Exception!.InnerException);
        Assert.Equal(key, failure.Key);
        var error = Assert.Single(log.Errors);
        Assert.Contains($"'{key}'", error);
        Assert.Contains(file, error);

        // A failed load must leave nothing broken behind: frames still run and a good key still
        // loads.
        loop.StepFrames(3);
        var ok = loop.Wait(Catalog.LoadAssetAsync<Rec>("rec"));
        Assert.Equal("first", ok.name);
    }

    [Fact]
    public void Two_waiters_on_one_failing_load_see_one_error_line()
    {
        using var loop = GameLoop.CreateHeadless();
        loop.Wait(Catalog.InitializeAsync());
        using var log = new LogCapture();

        // Both requests are made before the loop runs again, so the second finds the first still
        // under way.
        var a = Catalog.LoadAssetAsync<Rec>("broken");
        var b = Catalog.LoadAssetAsync<Rec>("broken");
        // The empty continuation turns the failure into a normal completion, so the loop waits for
        // both tasks without meeting their exception. The default scheduler keeps it off the
        // loop's own thread.
        loop.RunUntil(Task.WhenAll(a, b).ContinueWith(_ => { }, TaskScheduler.Default));

        Assert.True(a.IsFaulted && b.IsFaulted);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Entry_asked_for_as_the_wrong_kind_fails_cleanly()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();
        // "pic" exists and its file can be read, so the only thing wrong is the requested type.
        var task = Catalog.LoadAssetAsync<AudioClip>("pic");
        loop.RunUntil(task);

        Assert.True(task.IsFaulted);
        Assert.Contains("'pic'", Assert.Single(log.Errors));
    }

    [Fact]
    public void Unreadable_catalogue_fails_initialisation_with_one_error_and_lists_nothing()
    {
        using var loop = GameLoop.CreateHeadless();
        // Replaces the fixture's catalogue before the first catalogue call, so this broken text is
        // the version that gets read.
        _fixture.Write("catalog.json", "{ not json");
        using var log = new LogCapture();

        Assert.False(loop.Wait(Catalog.InitializeAsync()));
        Assert.Single(log.Errors);
        var listing = loop.Wait(Catalog.LoadResourceLocationsAsync("Pics", typeof(Texture2D)));
        Assert.False(listing.Succeeded);
        // With no usable catalogue the key list is null. This differs from an unknown label in a
        // working catalogue, which gives an empty list.
        Assert.Null(listing.Keys);
    }

    /// <summary>
    /// These texts are valid JSON, so parsing succeeds and the missing list has to be noticed
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData("""{ "version": 1, "entries": null }""")]
    [InlineData("""{ "version": 1 }""")]
    [InlineData("null")]
    public void A_catalogue_without_an_entries_list_fails_initialisation_with_one_error(string json)
    {
        using var loop = GameLoop.CreateHeadless();
        _fixture.Write("catalog.json", json);
        using var log = new LogCapture();

        Assert.False(loop.Wait(Catalog.InitializeAsync()));
        Assert.Contains("catalog.json", Assert.Single(log.Errors));
        Assert.False(Catalog.IsInitialized);
    }

    [Fact]
    public void A_key_listed_twice_is_listed_once_under_its_labels_and_warned_about()
    {
        using var loop = GameLoop.CreateHeadless();
        // The repeated "lvl1" differs from the first in file and labels, which shows which one is
        // kept. The null entry must be skipped without an error.
        _fixture.Write("catalog.json", """
            { "version": 1, "entries": [
              { "key": "lvl1", "type": "json", "file": "records/rec.json", "labels": ["Levels"] },
              { "key": "lvl2", "type": "json", "file": "records/rec.json", "labels": ["Levels"] },
              null,
              { "key": "lvl1", "type": "json", "file": "records/broken.json", "labels": ["Levels", "Other"] } ] }
            """);
        using var log = new LogCapture();

        Assert.True(loop.Wait(Catalog.InitializeAsync()));

        Assert.Equal(new[] { "lvl1", "lvl2" }, loop.Wait(Catalog.LoadResourceLocationsAsync("Levels")).Keys);
        // "Other" appears only on the dropped duplicate, so it must not become a known label.
        Assert.False(loop.Wait(Catalog.LoadResourceLocationsAsync("Other")).Succeeded);
        // Reading "first" proves that the earlier entry won, because the duplicate points at the
        // broken record.
        Assert.Equal("first", loop.Wait(Catalog.LoadAssetAsync<Rec>("lvl1")).name);
        Assert.Contains(log.Warnings, w => w.Contains("'lvl1'") && w.Contains("twice"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// A type filter works on the kind of entry: asking for Sprite also lists the plain picture,
    /// and asking for Rec lists "broken", since a listing does not parse the record. A label
    /// without matches gives false and an empty list.
    /// </summary>
    [Theory]
    [InlineData("Pics", null, true, new[] { "pic", "ui/heart" })]
    [InlineData("Pics", typeof(Sprite), true, new[] { "pic", "ui/heart" })]
    [InlineData("Records", typeof(Rec), true, new[] { "rec", "broken" })]
    [InlineData("Records", typeof(Texture2D), false, new string[0])]
    [InlineData("Model", typeof(GameObject), true, new[] { "Runner" })]
    [InlineData("NoSuchLabel", null, false, new string[0])]
    public void Label_listing_answers_the_first_locators_flag_and_keys_in_catalogue_order(string label, Type? type, bool ok, string[] keys)
    {
        using var loop = GameLoop.CreateHeadless();
        // Before initialisation even a label that exists is reported as not found, so callers have
        // to initialise first.
        Assert.False(loop.Wait(Catalog.LoadResourceLocationsAsync(label, type)).Succeeded);

        loop.Wait(Catalog.InitializeAsync());
        var result = loop.Wait(Catalog.LoadResourceLocationsAsync(label, type));

        Assert.Equal(ok, result.Succeeded);
        Assert.Equal(keys, result.Keys);
    }

    [Fact]
    public void Only_the_first_locator_is_consulted()
    {
        using var loop = GameLoop.CreateHeadless();
        loop.Wait(Catalog.InitializeAsync());
        // Added after the catalogue's own locator, so it comes second. It would accept this label,
        // and the failed result shows that it was not asked.
        Catalog.AddResourceLocator(new EverythingLocator());

        Assert.False(loop.Wait(Catalog.LoadResourceLocationsAsync("OnlyInSecond")).Succeeded);
    }

    [Fact]
    public void Model_builds_an_inactive_surviving_template_and_instances_are_live_copies()
    {
        using var loop = GameLoop.CreateHeadless();
        var runner = loop.Wait(Catalog.InstantiateAsync("Runner"));
        var second = loop.Wait(Catalog.InstantiateAsync("Runner"));
        // Loading the key as a GameObject gives the template itself, while InstantiateAsync gives
        // copies of it.
        var template = loop.Wait(Catalog.LoadAssetAsync<GameObject>("Runner"));

        Assert.False(template.ActiveSelf);
        Assert.Same(SceneManager.DontDestroyScene, template.Scene);
        Assert.True(runner.ActiveInHierarchy);
        Assert.NotSame(runner, second);

        var body = runner.Transform.Find("Body")!;
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), body.LocalScale);
        Assert.Equal(90f, body.LocalEulerAngles.Y, 2);
        var renderer = body.GameObject.GetComponent<MeshRenderer>()!;
        // The mesh file has one face with four corners. It is split into two triangles, hence four
        // vertices and six indices.
        Assert.Equal(4, renderer.Mesh!.Vertices.Length);
        Assert.Equal(6, renderer.Mesh.Triangles.Length);
        // The colour's alpha is hex 80, or 128 / 255 = 0.502, so it is compared to two decimals
        // only.
        Assert.Equal(0.5f, renderer.Material!.Color.A, 2);
        Assert.False(renderer.Material.Lit);
        Assert.True(renderer.Material.Transparent);
        Assert.Equal(CatalogFixture.Pixel(1, 2), renderer.Material.MainTexture!.GetPixel(1, 2));
        Assert.Contains(renderer, MeshRenderer.All);

        // Releasing an instance destroys that copy, which is checked after a step. The template
        // must stay, as later copies are made from it.
        Catalog.Release(runner);
        loop.Step();
        Assert.True(runner.IsDestroyed);
        Assert.False(template.IsDestroyed);

        // A scene load leaves the catalogue's template in place.
        SceneManager.RegisterScene("Empty", _ => { });
        // The second copy belongs to the scene being replaced and dies with it. The template lives
        // in the scene that survives loads.
        SceneManager.LoadScene("Empty");
        Assert.True(second.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }

    [Fact]
    public void Prefab_entries_are_built_by_their_registered_builder_under_the_parent()
    {
        using var loop = GameLoop.CreateHeadless();
        var built = 0;
        // The counter shows that a prefab's builder runs again for a second instance, so no
        // finished object is reused.
        TemplateRegistry.Register("panel", () =>
        {
            built++;
            return new GameObject("Panel");
        });
        var parent = new GameObject("Parent");

        var a = loop.Wait(Catalog.InstantiateAsync("panel", parent.Transform));
        var b = loop.Wait(Catalog.InstantiateAsync("panel", parent.Transform));

        Assert.Equal(2, built);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Copies_that_died_with_their_scene_are_not_held_by_the_catalogue_across_reloads()
    {
        using var loop = GameLoop.CreateHeadless();
        TemplateRegistry.Register("panel", () => new GameObject("Panel"));
        SceneManager.RegisterScene("Level", _ => { });
        // Ten copies are made over five rounds. Each scene load destroys the two from the round
        // before, and the catalogue must let go of them although nobody released them.
        for (var level = 0; level < 5; level++)
        {
            SceneManager.LoadScene("Level");
            loop.Step();
            loop.Wait(Catalog.InstantiateAsync("panel"));
            loop.Wait(Catalog.InstantiateAsync("panel"));
        }

        // Only the live scene's two copies: the dead ones (and everything they held) can be collected.
        Assert.Equal(2, Catalog.HeldInstanceCount);
    }

    [Fact]
    public void Prefab_without_a_builder_fails_with_one_error()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();
        // The key is in the catalogue but this test registers no builder for it. That holds only
        // while registrations from other tests do not carry over.
        var task = Catalog.InstantiateAsync("panel");
        loop.RunUntil(task);

        Assert.True(task.IsFaulted);
        Assert.Contains("'panel'", Assert.Single(log.Errors));
    }

    [Fact]
    public void Releasing_something_never_loaded_only_warns()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();
        // This texture was made by hand, so the catalogue has no count for it; the call must end
        // in a warning and not an error.
        Catalog.Release(new Texture2D(1, 1));
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Accepts whatever label it is given and returns it as the key, so being consulted at all
    /// would turn a failed listing into a successful one.
    /// </summary>
    private sealed class EverythingLocator : IResourceLocator
    {
        public string LocatorId => "everything";

        public bool Locate(string label, Type? type, out IList<string>? keys)
        {
            keys = new List<string> { label };
            return true;
        }
    }
}
