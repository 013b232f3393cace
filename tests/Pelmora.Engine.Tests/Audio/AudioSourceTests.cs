/*
 * Plays clips through AudioSource without real sound: the headless loop's audio device is a
 * NullAudioDevice whose voices can be read back. A test creates its loop first, because the device
 * comes from it, then builds speakers and listeners with the helpers. Play, Stop, Pause and
 * UnPause show on the device at once, while later changes to volume, blend, position or mute are
 * checked after a loop step. Clip time advances only with the loop, so every duration here is
 * simulated.
 */
using System.Numerics;
using Pelmora.Engine.Audio;

namespace Pelmora.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Step length in seconds, so RunFor(0.5f, Frame) covers about five steps.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Four bytes are too few for a real wav file; the tests depend on the length passed in, which
    /// decides when a voice ends.
    /// </summary>
    private static AudioClip Clip(string name = "beep", float length = 1f) => new(name, new byte[] { 1, 2, 3, 4 }, ".wav", length);

    private static NullAudioDevice Device(GameLoop loop) => (NullAudioDevice)loop.Platform.Audio;

    /// <summary>
    /// The component is added before it has a clip, so being enabled on creation starts no voice.
    /// Tests call Play themselves or toggle Enabled.
    /// </summary>
    private static AudioSource Source(AudioClip? clip, Vector3 position = default, bool loop = false)
    {
        var go = new GameObject("Speaker");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    private static AudioListener Listener(Vector3 position = default)
    {
        var go = new GameObject("Ears");
        go.Transform.Position = position;
        return go.AddComponent<AudioListener>();
    }

    [Fact]
    public void ClipPlaysOnceAndLoopKeepsGoing()
    {
        using var loop = GameLoop.CreateHeadless();
        var device = Device(loop);
        var once = Source(Clip("once"));
        var music = Source(Clip("music", 1f), loop: true);
        once.Play();
        music.Play();
        Assert.True(once.IsPlaying);
        Assert.Equal(2, device.VoiceCount);
        Assert.True(device.Voice(music.MainVoice)!.Loop);

        loop.RunFor(0.5f, Frame);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.5f, once.Time, 3);

        // That makes 1.5 s in all, past the end of the 1 s clip, so its voice is gone without any
        // call to Stop.
        loop.RunFor(1f, Frame);
        Assert.False(once.IsPlaying);
        Assert.True(music.IsPlaying);
        // 1.5 s into a 1 s loop.
        Assert.Equal(0.5f, music.Time, 2);
        Assert.Equal(new[] { "music" }, device.Playing.Select(c => c.Name));

        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.Equal(0, device.VoiceCount);
    }

    [Fact]
    public void PlayAgainRestartsTheMainVoiceButOneShotsOverlap()
    {
        using var loop = GameLoop.CreateHeadless();
        var device = Device(loop);
        var s = Source(Clip());
        s.Volume = 0.8f;
        s.Play();
        // The second Play replaces the main voice instead of adding one, so the count stays at 1.
        s.Play();
        Assert.Equal(1, device.VoiceCount);

        // At 0.3 s the shots end within the 0.5 s run below, while the 1 s main clip is still
        // playing.
        var shot = Clip("shot", 0.3f);
        s.PlayOneShot(shot, 0.5f);
        s.PlayOneShot(shot);
        Assert.Equal(3, device.VoiceCount);
        // A one-shot's scale multiplies the source volume: 0.8 * 0.5 = 0.4, and 0.8 when no scale
        // is given.
        Assert.Equal(new[] { 0.4f, 0.8f }, s.OneShotVoices.Select(v => device.Voice(v)!.Volume));

        loop.RunFor(0.5f, Frame);
        Assert.Empty(s.OneShotVoices);
        Assert.Equal(1, device.VoiceCount);
        Assert.True(s.IsPlaying);

        // Stop must end running one-shots as well as the main voice, so one is started just before
        // it.
        s.PlayOneShot(shot);
        s.Stop();
        Assert.Equal(0, device.VoiceCount);
    }

    /// <summary>
    /// With a range of 2 to 20, the logarithmic mode gives 2 / distance, so 5 gives 0.4, and it
    /// holds at 2 / 20 = 0.1 beyond the range. The linear mode gives (20 - distance) / (20 - 2), so
    /// 11 gives 9 / 18 = 0.5, and it reaches 0 at 20. Closer than 2, both stay at full volume.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 0.4f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 50f, 0.1f)] // no further fading past the maximum
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    public void PositionalVolumeFadesWithDistance(AudioRolloffMode rolloff, float distance, float expected)
    {
        using var loop = GameLoop.CreateHeadless();
        var device = Device(loop);
        Listener();
        // The listener sits at the origin, so the z coordinate is the distance itself.
        var s = Source(Clip(), new Vector3(0f, 0f, distance), loop: true);
        s.SpatialBlend = 1f;
        s.MinDistance = 2f;
        s.MaxDistance = 20f;
        s.RolloffMode = rolloff;
        s.Play();
        Assert.Equal(expected, device.Voice(s.MainVoice)!.Volume, 3);

        // Halfway to 2D: halfway between the faded and the full volume.
        s.SpatialBlend = 0.5f;
        // The new blend reaches the running voice during the step. For a faded volume of 0.4 the
        // result is (1 + 0.4) / 2 = 0.7.
        loop.Step(Frame);
        Assert.Equal((1f + expected) / 2f, device.Voice(s.MainVoice)!.Volume, 3);
        s.SpatialBlend = 0f;
        loop.Step(Frame);
        Assert.Equal(1f, device.Voice(s.MainVoice)!.Volume, 3);
    }

    [Fact]
    public void MixerFollowsMovementAndPansToTheListenersSide()
    {
        using var loop = GameLoop.CreateHeadless();
        var device = Device(loop);
        var ears = Listener();
        var s = Source(Clip(), new Vector3(1f, 0f, 0f), loop: true);
        s.SpatialBlend = 1f;
        s.RolloffMode = AudioRolloffMode.Linear;
        s.MaxDistance = 11f;
        s.Play();
        // The same voice object is read after each later step, which shows that the mixer updates
        // the running voice rather than starting another.
        var voice = device.Voice(s.MainVoice)!;
        Assert.Equal(1f, voice.Volume, 3);
        // The expected pan is the source's direction projected on the listener's right axis, so
        // the test does not fix which way that axis points. The check for non-zero below keeps two
        // zeros from passing as equal.
        Assert.Equal(Vector3.Dot(Vector3.UnitX, ears.Transform.Right), voice.Pan, 3);
        Assert.NotEqual(0f, voice.Pan);

        // At distance 6 the linear fade gives (11 - 6) / (11 - 1) = 0.5, counting from a default
        // minimum distance of 1. The source is now on the other side, so the pan changes sign.
        s.Transform.Position = new Vector3(-6f, 0f, 0f);
        loop.Step(Frame);
        Assert.Equal(0.5f, voice.Volume, 3);
        Assert.Equal(-Vector3.Dot(Vector3.UnitX, ears.Transform.Right), voice.Pan, 3);

        // The listener volume is static and multiplies the faded one: 0.5 * 0.5 = 0.25.
        AudioListener.Volume = 0.5f;
        loop.Step(Frame);
        Assert.Equal(0.25f, voice.Volume, 3);
    }

    [Fact]
    public void MuteSilencesWithoutRestarting()
    {
        using var loop = GameLoop.CreateHeadless();
        var device = Device(loop);
        var s = Source(Clip("music"), loop: true);
        s.Play();
        // The voice is remembered so that the end of the test can tell an unmuted voice from a
        // restarted one.
        var voice = s.MainVoice;
        s.Mute = true;
        loop.Step(Frame);
        Assert.Equal(0f, device.Voice(voice)!.Volume);
        Assert.True(s.IsPlaying);
        s.Mute = false;
        loop.Step(Frame);
        Assert.Equal(voice, s.MainVoice);
        Assert.Equal(1f, device.Voice(voice)!.Volume);
    }

    [Fact]
    public void ListenerPauseHoldsAllButSourcesThatIgnoreIt()
    {
        using var loop = GameLoop.CreateHeadless();
        var device = Device(loop);
        var game = Source(Clip("game", 1f));
        var menu = Source(Clip("menu", 1f));
        menu.IgnoreListenerPause = true;
        game.Play();
        menu.Play();
        loop.RunFor(0.3f, Frame);

        AudioListener.Pause = true;
        // Two seconds outlast both 1 s clips, so a clip that has not finished by then must have
        // been held.
        loop.RunFor(2f, Frame);
        Assert.True(device.Voice(game.MainVoice)!.Paused);
        // IsPlaying is false during a listener pause although the voice still exists, which is why
        // the voice's Paused flag is checked as well.
        Assert.False(game.IsPlaying);
        Assert.Equal(0.3f, game.Time, 3);
        Assert.False(menu.IsPlaying); // it played on and finished

        AudioListener.Pause = false;
        loop.Step(Frame);
        Assert.True(game.IsPlaying);
        // The held clip goes on from 0.3 s: with the single step and this run it stands near 0.9
        // s, still short of its end. The next 0.3 s take it past 1 s.
        loop.RunFor(0.5f, Frame);
        Assert.True(game.IsPlaying);
        loop.RunFor(0.3f, Frame);
        Assert.False(game.IsPlaying);
    }

    [Fact]
    public void PauseAndUnPauseHoldTheSourceItself()
    {
        using var loop = GameLoop.CreateHeadless();
        var device = Device(loop);
        var s = Source(Clip(), loop: true);
        s.Play();
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(device.Voice(s.MainVoice)!.Paused);
        // A one-shot started while the source is paused begins paused too, and UnPause releases it
        // together with the main voice.
        s.PlayOneShot(Clip("shot"));
        Assert.All(s.OneShotVoices, v => Assert.True(device.Voice(v)!.Paused));
        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.False(device.Voice(s.MainVoice)!.Paused);
        Assert.All(s.OneShotVoices, v => Assert.False(device.Voice(v)!.Paused));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void GoneSourceStopsItsVoices(string how)
    {
        using var loop = GameLoop.CreateHeadless();
        var device = Device(loop);
        var s = Source(Clip(), loop: true);
        s.Play();
        s.PlayOneShot(Clip("shot"));
        Assert.Equal(2, device.VoiceCount);
        switch (how)
        {
            case "destroy": GameObject.Destroy(s.GameObject); break;
            case "disable": s.Enabled = false; break;
            default: s.GameObject.SetActive(false); break;
        }

        // Destroy takes effect at the end of a frame, so the voices and the mixer's source count
        // are read only after a step.
        loop.Step(Frame);
        Assert.Equal(0, device.VoiceCount);
        Assert.Equal(0, AudioMixer.Instance.SourceCount);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabled()
    {
        using var loop = GameLoop.CreateHeadless();
        var device = Device(loop);
        var s = Source(Clip(), loop: true);
        Assert.Equal(0, device.VoiceCount);
        // Assigning a clip starts nothing; the switch from disabled to enabled does, as
        // PlayOnAwake is on by default.
        s.Enabled = false;
        s.Enabled = true;
        Assert.True(s.IsPlaying);
        s.PlayOnAwake = false;
        s.Enabled = false;
        s.Enabled = true;
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void ACopiedSourceHasVoicesOfItsOwn()
    {
        using var loop = GameLoop.CreateHeadless();
        var device = Device(loop);
        var original = Source(Clip("music"), loop: true);
        original.Play();
        original.PlayOneShot(Clip("shot"));
        var copy = GameObject.Instantiate(original);
        Assert.NotEqual(original.MainVoice, copy.MainVoice);
        Assert.Empty(copy.OneShotVoices);
        // Stopping the copy must leave the original's loop and one-shot alone. Had the copy taken
        // over the original's voices, this call would have ended them and the count below would
        // not be 2.
        copy.Stop();
        loop.Step(Frame);
        Assert.True(original.IsPlaying);
        Assert.Equal(2, device.VoiceCount);
    }

    [Fact]
    public void ReleasedOrEmptyClipPlaysNothingWithOneWarning()
    {
        using var loop = GameLoop.CreateHeadless();
        using var log = new LogCapture();
        var device = Device(loop);
        var released = Clip("gone");
        released.Release();
        var empty = new AudioClip("broken", Array.Empty<byte>(), ".ogg", 1f);
        var s = Source(released);
        // Six play calls on three unusable clips (released, empty and null) give three warnings:
        // the second try with the same clip adds none.
        s.Play();
        s.Play();
        s.PlayOneShot(empty);
        s.PlayOneShot(empty);
        s.Clip = null;
        s.Play();
        s.Play();
        Assert.Equal(0, device.VoiceCount);
        Assert.False(s.IsPlaying);
        Assert.Equal(3, log.Warnings.Count);
        Assert.Contains(log.Warnings, w => w.Contains("gone"));
        Assert.Contains(log.Warnings, w => w.Contains("broken"));
    }

    [Fact]
    public void ClipReleasedWhilePlayingFallsSilent()
    {
        using var loop = GameLoop.CreateHeadless();
        var device = Device(loop);
        var clip = Clip("music");
        var s = Source(clip, loop: true);
        s.Play();
        loop.Step(Frame);
        // Releasing a clip does not need a call to Stop: by the end of the next step the looping
        // voice is gone from the device.
        clip.Release();
        loop.Step(Frame);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, device.VoiceCount);
    }
}
