/*
 * Tests the device-side helpers: the file picker, the toast and screen capture. Picker requests
 * are read back as JSON from the recording host, and picker answers are sent in as native messages
 * that arrive on the next step. Toast and capture advance with frames, so tests step the loop and
 * check the state in between. Headless capture has no pixels to give, so ScreenCaptureTests runs
 * its own loop on PaintedPlatform, whose known picture lets the cropped file be checked by pixel.
 */
using Newtonsoft.Json.Linq;
using Pelmora.Engine;
using Pelmora.Engine.Audio;
using Pelmora.Engine.Backends;
using Pelmora.Engine.Bridge;
using Pelmora.Engine.Rendering;
using Pelmora.Sdk.Bridge;
using StbImageSharp;

namespace Pelmora.Sdk.Tests.Bridge;

public class DeviceUtilityTests : BridgeFixture
{
    [Fact]
    public void ImageRequestCarriesEveryField()
    {
        FileBrowserBridge.Instance.OpenFileBrowser(BrowserParam.OfImage(1, CropParam.Circle(), true, false, 0, 2048));

        var (method, args) = Assert.Single(Host.Calls);
        Assert.Equal("com.corvala.file.browser.FileBrowserDelegate.openFileBrowser", method);
        var json = (string)args[0]!;
        var o = JObject.Parse(json);
        // Comparing the names as a sequence fixes their order as well as their presence.
        Assert.Equal(new[] { "mimeType", "selectCount", "cropParam", "compress", "displayCamera", "fileMinKbSize", "fileMaxKbSize" },
            o.Properties().Select(p => p.Name));
        Assert.Equal(1, (int)o["mimeType"]!);
        Assert.Equal(1, (int)o["selectCount"]!);
        Assert.Equal(1f, (float)o["cropParam"]!["aspectRatioX"]!);
        Assert.Equal(1f, (float)o["cropParam"]!["aspectRatioY"]!);
        Assert.True((bool)o["cropParam"]!["circleDimmedLayer"]!);
        Assert.True((bool)o["compress"]!);
        Assert.False((bool)o["displayCamera"]!);
        Assert.Equal(0L, (long)o["fileMinKbSize"]!);
        Assert.Equal(2048L, (long)o["fileMaxKbSize"]!);
        Assert.Contains("CallNative Static Method openFileBrowser", Lines(LogType.Log));
    }

    [Fact]
    public void VideoRequestWritesANullCropAndZeroSizes()
    {
        FileBrowserBridge.Instance.OpenFileBrowser(BrowserParam.OfVideo(3));
        var o = JObject.Parse((string)Host.Calls.Single().Args[0]!);
        Assert.Equal(2, (int)o["mimeType"]!);
        Assert.Equal(3, (int)o["selectCount"]!);
        // The key has to be present with a JSON null; were it left out, the indexer would return a
        // C# null and this line would throw.
        Assert.Equal(JTokenType.Null, o["cropParam"]!.Type);
        Assert.Equal(0L, (long)o["fileMinKbSize"]!);
        Assert.Equal(0L, (long)o["fileMaxKbSize"]!);
    }

    /// <summary>
    /// Here -1 stands for a null list, which is what unreadable or empty data gives, while "[]"
    /// gives a real list with no entries. The callback runs once in all four cases.
    /// </summary>
    [Theory]
    [InlineData("[{\"path\":\"/a.png\",\"mimeType\":\"image/png\",\"height\":20,\"width\":10}]", 1)]
    [InlineData("[]", 0)]
    [InlineData("{broken", -1)]
    [InlineData("", -1)]
    public void PickerAnswersAreReadIntoResultsOrNone(string data, int count)
    {
        var system = new GameObject(FileBrowserSystem.ObjectName).AddComponent<FileBrowserSystem>();
        var calls = 0;
        List<FileSelectResult>? got = null;
        system.FileSelectCallback = list =>
        {
            calls++;
            got = list;
        };

        NativeMessages.Send(FileBrowserSystem.ObjectName, "NativeFileSelect", data);
        Loop.Step();

        Assert.Equal(1, calls);
        Assert.Equal(count, got?.Count ?? -1);
        // Width and height differ and come in the opposite order in the JSON, so swapped fields
        // would be noticed.
        if (count == 1) Assert.Equal(("/a.png", 10, 20), (got![0].path, got[0].width, got[0].height));
    }

    [Fact]
    public void PickerCancelCallsTheCancelCallback()
    {
        var system = new GameObject(FileBrowserSystem.ObjectName).AddComponent<FileBrowserSystem>();
        var cancelled = 0;
        system.FileSelectCancelCallback = () => cancelled++;
        NativeMessages.Send(FileBrowserSystem.ObjectName, "NativeFileSelectCancel", "ignored");
        Loop.Step();
        Assert.Equal(1, cancelled);
        Assert.Contains("NativeFileSelectCancel", Lines(LogType.Log));
    }

    [Fact]
    public async Task HeadlessCaptureHasNoPixelsAndFailsWithoutCallingBack()
    {
        var called = false;
        // The task is kept rather than awaited here, because the capture moves on only when the
        // loop is stepped; awaiting first would wait for ever.
        var task = ScreenUtils.ScreenCapture(new Rect(0, 0, 10, 10), _ => called = true);
        Loop.StepFrames(3);

        Assert.True(task.IsCompleted);
        Assert.Null(await task);
        Assert.False(called);
        Assert.Contains(Lines(LogType.Warning), l => l.StartsWith("ScreenCapture:"));
    }

    [Fact]
    public void ToastIsCreatedOnFirstUseThenFadesAndHides()
    {
        Assert.Null(Toast.instance);
        ToastController.OnShow("Saved!");
        var toast = Assert.IsType<Toast>(Toast.instance);
        Assert.True(toast.GameObject.ActiveSelf);
        Assert.Equal("Saved!", toast.textToast!.Content);
        Assert.Same(toast.GameObject, toast.canvasGroupImage!.GameObject); // the copy's own parts, not the template's

        // The checks fall at 0.2, 1.2, 2.1 and 2.4 seconds: fading in, fully visible, still
        // active, then hidden with alpha 0.
        Loop.RunFor(0.2f, 0.05f);
        Assert.InRange(toast.canvasGroupImage!.Alpha, 0.05f, 0.95f);
        Loop.RunFor(1.0f, 0.05f);
        Assert.Equal(1f, toast.canvasGroupImage!.Alpha);
        Loop.RunFor(0.9f, 0.05f);
        Assert.True(toast.GameObject.ActiveSelf);
        Loop.RunFor(0.3f, 0.05f);
        Assert.False(toast.GameObject.ActiveSelf);
        Assert.Equal(0f, toast.canvasGroupImage!.Alpha);

        // A later message reuses and reactivates the hidden toast instead of creating another.
        ToastController.OnShow("Again");
        Assert.Same(toast, Toast.instance);
        Assert.True(toast.GameObject.ActiveSelf);
    }
}

/// <summary>A capture needs a backend that has drawn a frame; this one "draws" a known picture.</summary>
public class ScreenCaptureTests : IDisposable
{
    private readonly GameLoop _loop;
    /// <summary>
    /// The fresh GUID keeps runs from sharing a folder or finding files left by another one.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "pelmora-capture-" + Guid.NewGuid().ToString("N"));
    private readonly string? _previousData;

    /// <summary>
    /// The world is reset before the loop is built on the painted platform. The old data path is
    /// remembered before it is replaced, so that Dispose can put it back.
    /// </summary>
    public ScreenCaptureTests()
    {
        GameLoop.ResetWorld();
        _loop = new GameLoop(new PaintedPlatform());
        _previousData = Application.PersistentDataPath;
        Application.PersistentDataPath = _dataDir;
    }

    public void Dispose()
    {
        if (_previousData is not null) Application.PersistentDataPath = _previousData;
        _loop.Dispose();
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task ACaptureWithoutAPathLandsInTheDataFolderUnderAGuidName()
    {
        string? reported = null;
        // The rectangle starts at (2,1) and is 4 wide and 3 high, off the corner, so ignoring the
        // offset would change the pixels checked below.
        var task = ScreenUtils.ScreenCapture(new Rect(2, 1, 4, 3), p => reported = p);
        _loop.Step();
        Assert.Null(reported); // written one frame after the frame it captured
        _loop.Step();

        Assert.NotNull(reported);
        Assert.True(task.IsCompleted);
        Assert.Equal(reported, await task);
        Assert.Equal(_dataDir, Path.GetDirectoryName(reported));
        // "D" is the hyphenated GUID form of 36 characters, without braces.
        Assert.True(Guid.TryParseExact(Path.GetFileNameWithoutExtension(reported), "D", out _));
        Assert.Equal(".png", Path.GetExtension(reported));

        var image = ImageResult.FromMemory(File.ReadAllBytes(reported!), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((4, 3), (image.Width, image.Height));
        // Pixel (0,0) of the capture is (2,1) of the frame: red 2*20, green 1*20.
        Assert.Equal(new byte[] { 40, 20, 200, 255 }, image.Data[..4]);
        // The last pixel is (3,2) of the capture, so (5,3) of the frame: red 5*20 = 100, green
        // 3*20 = 60.
        Assert.Equal(new byte[] { 100, 60, 200, 255 }, image.Data[^4..]);
    }

    [Fact]
    public async Task ACaptureThatCannotBeWrittenDoesNotCallBack()
    {
        var called = false;
        // The parent folder does not exist, so the write fails; the caller sees a null result, not
        // an exception.
        var blocked = Path.Combine(_dataDir, "missing-folder", "x.png");
        var task = ScreenUtils.ScreenCapture(new Rect(0, 0, 2, 2), _ => called = true, blocked);
        _loop.StepFrames(2);
        Assert.True(task.IsCompleted);
        Assert.Null(await task);
        Assert.False(called);
    }

    /// <summary>
    /// Supplies just enough platform for a capture: nothing is drawn, and SaveScreenshot produces
    /// the picture itself. It calls itself headless, yet captures succeed because a file is written
    /// and true returned.
    /// </summary>
    private sealed class PaintedPlatform : IPlatform
    {
        private readonly NullGraphics _graphics = new(8, 6);

        public string Name => "painted";

        public bool IsHeadless => true;

        public IGraphics Graphics => _graphics;

        public IAudioDevice Audio { get; } = new NullAudioDevice();

        public bool ShouldClose => false;

        /// <summary>
        /// The screen has the size of the painted texture, so capture coordinates match its pixels
        /// one to one.
        /// </summary>
        public void Initialize(PlatformOptions options) => Screen.SetSize(8, 6);

        /// <summary>
        /// A fixed frame time keeps the steps independent of real time.
        /// </summary>
        public float BeginFrame() => 1f / 60f;

        public void BeginDraw()
        {
        }

        public void EndFrame()
        {
        }

        public bool SaveScreenshot(string path)
        {
            // Red encodes the column and green the row, so any pixel tells where it came from. The
            // largest value, 7*20 = 140, still fits in a byte.
            var t = new Texture2D(8, 6);
            for (var y = 0; y < 6; y++)
            for (var x = 0; x < 8; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 20), (byte)(y * 20), 200, 255));
            File.WriteAllBytes(path, PngWriter.Encode(t));
            return true;
        }

        public void Dispose()
        {
        }
    }
}
