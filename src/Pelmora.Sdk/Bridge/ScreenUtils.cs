using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using StbImageSharp;

namespace Pelmora.Sdk.Bridge;

/// <summary>Screen capture to a PNG file.</summary>
public static class ScreenUtils
{
    /// <summary>
    /// Captures <paramref name="rect"/> (game-view pixels, origin top-left) of the frame being drawn into a PNG
    /// and calls <paramref name="callback"/> with the file's path. Without <paramref name="filePath"/> the file is
    /// a new GUID name in the data folder. The task gives the path, or null when nothing could be captured or
    /// written (then the callback is not called).
    /// </summary>
    public static Task<string?> ScreenCapture(Rect rect, Action<string>? callback, string? filePath = null)
    {
        var done = new TaskCompletionSource<string?>();
        var loop = GameLoop.Current;
        if (loop is null)
        {
            Log.Warning("ScreenCapture: no frame loop is running");
            done.SetResult(null);
            return done.Task;
        }

        new CaptureJob(loop, rect, callback, filePath, done).Begin();
        return done.Task;
    }

    /// <summary>Reads the part of the last drawn frame; null when the backend has no pixels (headless).</summary>
    internal static Texture2D? ReadFrame(GameLoop loop, Rect rect)
    {
        var width = (int)rect.Width;
        var height = (int)rect.Height;
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"ScreenCapture: empty area {rect}");
            return null;
        }

        var temp = Path.Combine(Path.GetTempPath(), "pelmora-capture-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            if (!loop.Platform.SaveScreenshot(temp) || !File.Exists(temp))
            {
                Log.Warning($"ScreenCapture: the {loop.Platform.Name} backend has no drawn frame to capture");
                return null;
            }

            var frame = ImageResult.FromMemory(File.ReadAllBytes(temp), ColorComponents.RedGreenBlueAlpha);
            var texture = new Texture2D(width, height, "ScreenCapture");
            var px = texture.Pixels;
            int x0 = (int)rect.X, y0 = (int)rect.Y;
            for (var y = 0; y < height; y++)
            {
                var sy = y0 + y;
                if (sy < 0 || sy >= frame.Height) continue;
                for (var x = 0; x < width; x++)
                {
                    var sx = x0 + x;
                    if (sx < 0 || sx >= frame.Width) continue;
                    var o = (sy * frame.Width + sx) * 4;
                    px[y * width + x] = new Color32(frame.Data[o], frame.Data[o + 1], frame.Data[o + 2], frame.Data[o + 3]);
                }
            }

            return texture;
        }
        catch (Exception e)
        {
            Log.Error($"ScreenCapture: reading the frame failed: {e.Message}");
            return null;
        }
        finally
        {
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { /* a stale temp file is harmless */ }
        catch (UnauthorizedAccessException) { }
    }

    private sealed class CaptureJob
    {
        private readonly GameLoop _loop;
        private readonly Rect _rect;
        private readonly Action<string>? _callback;
        private readonly string? _filePath;
        private readonly TaskCompletionSource<string?> _done;
        private Texture2D? _texture;

        public CaptureJob(GameLoop loop, Rect rect, Action<string>? callback, string? filePath, TaskCompletionSource<string?> done)
        {
            _loop = loop;
            _rect = rect;
            _callback = callback;
            _filePath = filePath;
            _done = done;
        }

        public void Begin() => _loop.FrameEnded += OnFrameEnded;

        private void OnFrameEnded()
        {
            if (_texture is null)
            {
                // End of the frame: everything has been drawn.
                _texture = ReadFrame(_loop, _rect);
                if (_texture is null) Finish(null);
                return;
            }

            // One frame later, so the encoding does not lengthen the captured frame.
            var path = string.IsNullOrEmpty(_filePath)
                ? Application.PersistentDataPath + Path.DirectorySeparatorChar + Guid.NewGuid().ToString("D") + ".png"
                : _filePath;
            try
            {
                File.WriteAllBytes(path, PngWriter.Encode(_texture));
            }
            catch (Exception e)
            {
                Log.Error($"ScreenCapture: writing {Path.GetFileName(path)} failed: {e.Message}");
                path = null;
            }
            finally
            {
                _texture.Dispose();
            }

            Finish(path);
            if (path is not null) _callback?.Invoke(path);
        }

        private void Finish(string? path)
        {
            _loop.FrameEnded -= OnFrameEnded;
            _done.TrySetResult(path);
        }
    }
}
