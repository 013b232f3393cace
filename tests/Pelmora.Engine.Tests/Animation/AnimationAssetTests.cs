/*
 * Tests loading animation clips and controllers through the asset catalogue, from JSON files that
 * a CatalogFixture holds. The constructor writes the catalogue and the fixed files; tests that
 * need the "Won" clip write it themselves with AnimationJson before they load it. Each test
 * creates a headless GameLoop first, then uses it to wait for loads and, in the controller test,
 * to advance time in fixed steps.
 */
using System.Numerics;
using Pelmora.Engine.Animation;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Tests.AssetCatalog;

namespace Pelmora.Engine.Tests.Animation;

using Catalog = Pelmora.Engine.Assets.Assets;

public sealed class AnimationAssetTests : IDisposable
{
    private readonly CatalogFixture _fixture = new();

    public AnimationAssetTests()
    {
        // Two listed files are not written here: anim/won.json comes from the tests that use it,
        // and anim/ghost.json is left out so that its load fails.
        _fixture.Write("catalog.json", """
            { "version": 1, "entries": [
              { "key": "anim/Won", "type": "animation", "file": "anim/won.json", "labels": ["Anim"] },
              { "key": "anim/Blow", "type": "animation", "file": "anim/blow.json", "labels": ["Anim"] },
              { "key": "anim/Bad", "type": "animation", "file": "anim/bad.json", "labels": [] },
              { "key": "anim/Ghost", "type": "animation", "file": "anim/ghost.json", "labels": [] },
              { "key": "ctrl/Runner", "type": "animator", "file": "anim/runner.json", "labels": ["Anim"] } ] }
            """);
        // Scale rises from 1 to 3 in half a second, with the event halfway, so a test can work out
        // both from the time played.
        _fixture.Write("anim/blow.json", """
            { "name": "Blow", "length": 0.5,
              "curves": [ { "path": "Model", "property": "scale.y", "keys": [ { "t": 0, "v": 1 }, { "t": 0.5, "v": 3 } ] } ],
              "events": [ { "time": 0.25, "function": "Hit" } ] }
            """);
        // The JSON itself is well formed; the property name colour.r is what the load must reject.
        _fixture.Write("anim/bad.json", """{ "name": "Bad", "length": 1, "curves": [ { "path": "", "property": "colour.r", "keys": [] } ] }""");
        // Blow returns to Won once its clip has played through. The transition without "from" is
        // the one the test takes out of Won with the trigger.
        _fixture.Write("anim/runner.json", """
            { "name": "Runner",
              "states": [ { "name": "Won", "clip": "anim/Won", "default": true },
                         { "name": "Blow", "clip": "anim/Blow", "speed": 2 },
                         { "name": "Lost", "clip": "anim/Ghost" } ],
              "transitions": [ { "from": "Blow", "to": "Won", "exitTime": 1 },
                               { "to": "Blow", "trigger": "blow" } ] }
            """);
    }

    public void Dispose() => _fixture.Dispose();

    private sealed class Hits : Behaviour
    {
        public int Count;

        /// <summary>
        /// Called through the event in blow.json, which names it as a string, so renaming the
        /// method means changing that file text too.
        /// </summary>
        private void Hit() => Count++;
    }

    /// <summary>
    /// Gathers what the file format has to carry: a looping clip, position, smooth and step keys,
    /// an empty path, and events with no argument, a string, a whole number and a fraction.
    /// </summary>
    private static AnimationClip Won() => AnimationClip.Create("Won", 1.2f).Loop()
        .Position("Model", 0, Vector3.Zero, 1.2f, new Vector3(1, 2, 3))
        .Curve("Model/Bone014", AnimatedProperty.EulerY, Keyframe.Smooth(0, 0), Keyframe.Smooth(0.6f, 90, 10, -5), Keyframe.Step(1.2f, 0))
        .Curve("", AnimatedProperty.Active, Keyframe.Step(0, 1), Keyframe.Step(1, 0))
        .Curve("Model", AnimatedProperty.Alpha, Keyframe.Smooth(0, 0), Keyframe.Smooth(0.6f, 1), Keyframe.Smooth(1.2f, 0))
        .Event(0.5f, "Smash").Event(0.6f, "Say", "hi").Event(0.7f, "Count", 3).Event(0.8f, "Fade", 0.25f);

    [Fact]
    public void A_clip_written_to_its_file_comes_back_through_the_catalogue_the_same()
    {
        using var loop = GameLoop.CreateHeadless();
        var original = Won();
        _fixture.Write("anim/won.json", AnimationJson.WriteClip(original));

        var loaded = loop.Wait(Catalog.LoadAssetAsync<AnimationClip>("anim/Won"));

        Assert.Equal((original.Name, original.Length, original.Wrap), (loaded.Name, loaded.Length, loaded.Wrap));
        Assert.Equal(original.Curves.Select(c => (c.Path, c.Property)), loaded.Curves.Select(c => (c.Path, c.Property)));
        // Comparing sampled values, to four decimals, covers the shape between keys as well as the
        // keys themselves.
        for (var i = 0; i < original.Curves.Count; i++)
        for (var t = 0f; t <= 1.2f; t += 0.05f)
            Assert.Equal(original.Curves[i].Curve.Evaluate(t), loaded.Curves[i].Curve.Evaluate(t), 4);
        Assert.Equal(
            original.Events.Select(e => (e.Time, e.FunctionName, e.Argument, e.StringParameter, e.IntParameter, e.FloatParameter)),
            loaded.Events.Select(e => (e.Time, e.FunctionName, e.Argument, e.StringParameter, e.IntParameter, e.FloatParameter)));
    }

    [Fact]
    public void A_controller_file_loads_its_clips_by_key_plays_and_keeps_a_state_whose_clip_is_missing()
    {
        using var loop = GameLoop.CreateHeadless();
        // Capture has to begin before the load, since the missing clip is reported while the
        // controller loads.
        using var log = new LogCapture();
        _fixture.Write("anim/won.json", AnimationJson.WriteClip(Won()));

        var controller = loop.Wait(Catalog.LoadAssetAsync<AnimatorController>("ctrl/Runner"));
        var root = new GameObject("Runner");
        // The name matters: the curves in both clips find this child by the path "Model".
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        // Sits on the same object as the Animator, where the clip's event finds its Hit method.
        var hits = root.AddComponent<Hits>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;

        // One missing clip costs one logged error, not the whole controller: the state stays, with
        // a null clip.
        Assert.Single(log.Errors, e => e.Contains("anim/Ghost"));
        Assert.True(animator.HasState(0, "Lost"));
        Assert.Null(controller.FindState(0, "Lost")!.Clip);

        loop.Step(0.1f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Won"));
        animator.SetTrigger("blow");
        loop.Step(0.1f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Blow"));
        // Two fifths of the way from 1 to 3 is 1 + 2 * 0.4 = 1.8.
        Assert.Equal(1.8f, model.Transform.LocalScale.Y, 3); // 0.1 s at speed 2 is 0.2 s into the 0.5 s clip
        // Three more steps at speed 2 add 0.6 s of clip time, from 0.2 to 0.8. That passes the
        // event at 0.25 once and the end at 0.5, where the animator goes back to Won.
        loop.StepFrames(3, 0.1f);
        Assert.Equal(1, hits.Count);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Won"));

        // Fetched before the release, so that its count can still be asked for afterwards.
        var clip = controller.FindState(0, "Blow")!.Clip!;
        Catalog.Release(controller);
        // Nothing else here holds the clip, so releasing the controller must bring its count to
        // zero.
        Assert.Equal(0, Catalog.GetReferenceCount(clip));
    }

    [Fact]
    public void A_malformed_clip_fails_its_load_with_one_error_naming_the_key()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();

        var load = Catalog.LoadAssetAsync<AnimationClip>("anim/Bad");
        // RunUntil only drives the loop until the load has ended, which leaves the failure to be
        // examined on the load itself.
        loop.RunUntil(load);

        Assert.IsType<AssetLoadException>(load.Exception!.InnerException);
        // The one error must name both the catalogue key and the rejected property, so that the
        // faulty file can be found from the log.
        Assert.Single(log.Errors, e => e.Contains("anim/Bad") && e.Contains("colour.r"));
    }
}
