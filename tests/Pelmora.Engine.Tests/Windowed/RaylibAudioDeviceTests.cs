/*
 * Runs the Raylib audio device through playing, stopping and releasing clips, on machines with or
 * without a sound card. The device's IsReady decides which half of the test applies: the silent
 * path, where playing yields voice 0, or the full path with real voices. Warnings are collected
 * from the shared log for the whole run, and a generated WAV tone serves as the clip.
 */
using Pelmora.Engine.Audio;
using Pelmora.Engine.Backends.Raylib;
using Xunit.Abstractions;

namespace Pelmora.Engine.Tests.Windowed;

public class RaylibAudioDeviceTests
{
    private readonly ITestOutputHelper _output;

    public RaylibAudioDeviceTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Plays_when_a_sound_card_exists_and_otherwise_stays_silent_with_one_warning()
    {
        using var loop = GameLoop.CreateHeadless();
        var warnings = new List<string>();
        void OnLog(string message, string stack, LogType type)
        {
            if (type == LogType.Warning) warnings.Add(message);
        }

        // The log event outlives this test, so the handler is removed in the finally block;
        // otherwise it would go on collecting warnings from other tests.
        Log.MessageReceived += OnLog;
        var clip = new AudioClip("beep", Wav(0.5f), ".wav", 0.5f);
        var broken = new AudioClip("broken", new byte[] { 1, 2, 3, 4 }, ".wav", 0.1f);
        try
        {
            // Scoped to the try block, so the device is disposed before the log handler is
            // removed.
            using var device = new RaylibAudioDevice();
            _output.WriteLine(device.IsReady ? "audio device open" : "no audio device: silent path");
            var voice = device.Play(clip, 0.2f, loop: false);
            var music = device.Play(clip, 0.2f, loop: true);
            if (!device.IsReady)
            {
                Assert.Equal(0, voice);
                Assert.Equal(0, music);
                Assert.False(device.IsPlaying(voice));
                device.Update();
                // Two plays and an update without a device must add up to exactly one warning.
                Assert.Single(warnings);
                return;
            }

            Assert.NotEqual(0, voice);
            Assert.NotEqual(0, music);
            // Music loops, so it is still playing however fast the device drains (a null sink drains at once);
            // a one-shot's playing state depends on the device's pace and is not asserted.
            device.Update();
            Assert.True(device.IsPlaying(music));
            var again = device.Play(clip, 0.2f, loop: false);
            Assert.NotEqual(0, again);
            // The same clip can play several times at once, each time under its own voice number.
            Assert.NotEqual(voice, again);
            device.Stop(voice);
            Assert.False(device.IsPlaying(voice));
            // Releasing the clip ends the voices still using it, the looping one included, and
            // later attempts to play it return 0.
            clip.Release();
            Assert.False(device.IsPlaying(again));
            Assert.False(device.IsPlaying(music));
            Assert.Equal(0, device.Play(clip, 1f, loop: false));

            // Four bytes are no valid WAV, so playing fails. The second attempt shows that the
            // warning is given once per clip, not once per call.
            Assert.Equal(0, device.Play(broken, 1f, loop: false));
            Assert.Equal(0, device.Play(broken, 1f, loop: false));
            Assert.Single(warnings, w => w.Contains("broken"));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
    }

    /// <summary>A mono 16-bit PCM sine tone as a WAV file.</summary>
    private static byte[] Wav(float seconds, int rate = 22050)
    {
        var samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals are written as raw bytes; writing a string would put a length prefix in
        // front and break the header.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data chunk's header make 36, plus two bytes per sample. Half a second gives
        // 11025 samples and 22050 data bytes.
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        // A 440 Hz tone; the peak of 8000 stays well within the 16-bit range, so the cast cannot
        // overflow.
        for (var i = 0; i < samples; i++) w.Write((short)(MathF.Sin(i * 2 * MathF.PI * 440 / rate) * 8000));
        w.Flush();
        return ms.ToArray();
    }
}
