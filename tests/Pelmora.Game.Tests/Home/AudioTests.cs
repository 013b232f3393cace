/*
 * Checks how SoundController loads its clips and plays one-shot sounds in a headless world. xUnit
 * builds a new HomeWorld for each test and disposes it afterwards. Tests that need sound call
 * LoadClips first, since PlayClip creates nothing for a clip that is not loaded. Results are read
 * from the live one-shot objects and from the world's audio voices.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Audio;
using Pelmora.Game.Archive;
using Pelmora.Game.Home;
using Pelmora.Game.Tests.Support;

namespace Pelmora.Game.Tests.Home;

public class SoundControllerTests : IDisposable
{
    private readonly HomeWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Steps the loop until the load finishes, so clips are ready when this returns.
    /// </summary>
    private void LoadClips() => _w.Loop.Wait(SoundController.Initialize());

    /// <summary>
    /// One-shots are recognised by their AudiosPositionController, so other scene objects do not
    /// count.
    /// </summary>
    private static GameObject[] OneShots() =>
        GameObject.FindObjectsOfType<AudiosPositionController>().Select(c => c.GameObject).ToArray();

    [Fact]
    public void Clips_load_once_in_effect_order_and_music_is_not_among_them()
    {
        LoadClips();
        Assert.Equal(Enum.GetNames<AudiosName>(), SoundController.DicAudioClips.Keys);
        var first = SoundController.DicAudioClips[nameof(AudiosName.Boo)];

        // A repeated call must finish at once and keep the same clip instances.
        var again = SoundController.Initialize();
        Assert.True(again.IsCompleted);
        Assert.Same(first, SoundController.DicAudioClips[nameof(AudiosName.Boo)]);
        Assert.Equal(15, SoundController.DicAudioClips.Count);
    }

    [Fact]
    public void A_one_shot_rides_with_the_camera_and_is_gone_after_its_length()
    {
        LoadClips();
        _w.Camera!.Transform.Position = new Vector3(3, 2, -5);
        var played = new List<AudiosName>();
        SoundController.ClipPlayed += played.Add;

        SoundController.PlayClip(AudiosName.Select, true);

        var shot = Assert.Single(OneShots());
        Assert.Equal(SoundController.OneShotObjectName, shot.Name);
        var source = shot.GetComponent<AudioSource>()!;
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(new Vector3(3, 2, -5), shot.Transform.Position);
        Assert.Contains(_w.Audio.Playing, c => c.Name == "Select");
        Assert.Equal(new[] { AudiosName.Select }, played);

        // Moving the camera after the sound has started tells following it apart from merely
        // starting at its position.
        _w.Camera.Transform.Position = new Vector3(-1, 0, 8);
        _w.Loop.StepFrames(2);
        Assert.Equal(new Vector3(-1, 0, 8), shot.Transform.Position);

        var length = SoundController.DicAudioClips["Select"].Length;
        // The extra 0.1 s carries the run past the clip's end.
        _w.Loop.RunFor(length + 0.1f);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void With_sound_off_no_sound_object_is_created()
    {
        LoadClips();
        // The clips are loaded already, so the silence can only come from this switch.
        SwitchesArchiveController.Sound = false;

        SoundController.PlayClip(AudiosName.Firework, true);
        _w.Loop.StepFrames(1);

        Assert.Empty(OneShots());
        Assert.Equal(0, _w.Audio.VoiceCount);
    }

    [Fact]
    public void A_sound_asked_for_before_its_clip_loaded_is_skipped_silently()
    {
        using var log = new LogCapture();
        SoundController.PlayClip(AudiosName.Cheer, true);
        Assert.Empty(OneShots());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Without_a_camera_the_sound_plays_at_the_origin()
    {
        LoadClips();
        // Immediate destruction matters here: PlayClip runs in the same frame and must already
        // find no camera.
        GameObject.DestroyImmediate(_w.Camera!);
        SoundController.PlayClip(AudiosName.Change, true);
        var shot = Assert.Single(OneShots());
        Assert.Equal(Vector3.Zero, shot.Transform.Position);
        _w.Loop.StepFrames(2);
        Assert.Equal(Vector3.Zero, shot.Transform.Position);
    }
}
