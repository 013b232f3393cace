/*
 * Handles a file-pick request and reports back by message to the object named in
 * Options.FileBrowserObject. openFileBrowser parses the JSON, then takes one of four routes:
 * cancel at once, pick from the data folder, run a native dialog on a worker task, or list files
 * in an overlay dialog. The routes end in Select, which sends a JSON array of paths, types and
 * sizes, or in Cancel, which sends an empty message, so the answer format lives in those two
 * methods.
 */
using System.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pelmora.Engine;
using StbImageSharp;

namespace Pelmora.Host;

/// <summary>
/// The shell's picker ("com.corvala.file.browser.FileBrowserDelegate"). A native open-file dialog when one
/// is installed, else a list of the data folder drawn over the game; headless runs pick deterministically.
/// </summary>
internal sealed class FileBrowserDelegate
{
    private static readonly string[] ImageExt = { ".png", ".jpg", ".jpeg", ".bmp", ".gif", ".webp" };
    private static readonly string[] VideoExt = { ".mp4", ".webm", ".mkv", ".mov", ".avi" };
    private static readonly string[] AudioExt = { ".wav", ".ogg", ".mp3", ".flac" };

    private readonly DesktopHost _host;

    public FileBrowserDelegate(DesktopHost host) => _host = host;

    private HostOptions Options => _host.Options;

    /// <summary>Called on the game thread; never blocks it, the answer comes later by message.</summary>
    public void openFileBrowser(string json)
    {
        var (mimeType, selectCount) = ReadRequest(json);
        if (Options.Mode == HostAdMode.Skip)
        {
            Cancel();
            return;
        }

        var candidates = Candidates(mimeType);
        // An Interactive run without overlays has nowhere to show a choice, so it picks like
        // Watch.
        if (Options.Mode == HostAdMode.Watch || !Options.ShowOverlays)
        {
            // Max(1, ...) turns a zero or negative count into one file; a count of 3 with two
            // candidates answers with two.
            if (candidates.Count == 0) Cancel();
            else Select(candidates.Take(System.Math.Max(1, selectCount)), mimeType);
            return;
        }

        var dialog = Options.UseNativeFileDialog ? FindZenity() : null;
        if (dialog is not null)
        {
            // RunNativeDialog blocks until the dialog closes, so it needs a worker; its Select or
            // Cancel therefore calls AnswerTo from that worker, not the game thread.
            _ = Task.Run(() => RunNativeDialog(dialog, mimeType, selectCount));
            return;
        }

        _host.OnMain(o =>
        {
            // Cancel must stay last: HostOverlay presses the last button on Escape and when
            // another dialog replaces this one. Each file button answers with its single path.
            var buttons = candidates.Take(6)
                .Select(path => (Path.GetFileName(path), (Action)(() => Select(new[] { path }, mimeType))))
                .Append(("Cancel", (Action)Cancel))
                .ToArray();
            o.ShowDialog("Choose a file", candidates.Count == 0 ? "The data folder has nothing to pick." : "From the data folder:", buttons);
        });
    }

    internal List<string> Candidates(int mimeType)
    {
        try
        {
            // Enumeration order is not guaranteed, so the ordinal sort is what makes picks
            // repeatable. ToList runs the lazy query inside the try, where listing errors are
            // caught; a missing folder thus yields an empty list.
            return Directory.EnumerateFiles(Options.DataFolder)
                .Where(f => Matches(f, mimeType))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"host picker: cannot list the data folder: {e.Message}");
            return new List<string>();
        }
    }

    /// <summary>
    /// Codes other than 1, 2 and 3, including ReadRequest's default 0, accept every file.
    /// Lowercasing lets "A.PNG" match ".png".
    /// </summary>
    private static bool Matches(string file, int mimeType)
    {
        var ext = Path.GetExtension(file).ToLowerInvariant();
        return mimeType switch
        {
            1 => ImageExt.Contains(ext),
            2 => VideoExt.Contains(ext),
            3 => AudioExt.Contains(ext),
            _ => true,
        };
    }

    private void RunNativeDialog(string zenity, int mimeType, int selectCount)
    {
        try
        {
            var psi = new ProcessStartInfo(zenity) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--file-selection");
            psi.ArgumentList.Add("--title=Pelmora");
            if (selectCount > 1)
            {
                psi.ArgumentList.Add("--multiple");
                // The newline separator must match the Split on the output below.
                psi.ArgumentList.Add("--separator=\n");
            }

            var patterns = mimeType switch { 1 => ImageExt, 2 => VideoExt, 3 => AudioExt, _ => Array.Empty<string>() };
            // Type 3 gives "--file-filter=*.wav *.ogg *.mp3 *.flac"; an unlisted type adds no
            // filter.
            if (patterns.Length > 0) psi.ArgumentList.Add("--file-filter=" + string.Join(' ', patterns.Select(e => "*" + e)));
            using var p = Process.Start(psi);
            if (p is null)
            {
                Cancel();
                return;
            }

            // Output is drained before waiting, since a child blocked on a full pipe would never
            // exit.
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var picked = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (p.ExitCode != 0 || picked.Length == 0) Cancel();
            else Select(picked.Take(System.Math.Max(1, selectCount)), mimeType);
        }
        catch (Exception e)
        {
            Log.Warning($"host picker: the file dialog failed ({e.Message})");
            // The task is discarded by openFileBrowser, so an exception escaping here would go
            // unnoticed and leave the request unanswered.
            Cancel();
        }
    }

    private void Select(IEnumerable<string> paths, int mimeType)
    {
        var items = new JArray();
        foreach (var path in paths)
        {
            var (w, h) = ImageSize(path);
            items.Add(new JObject { ["path"] = path, ["mimeType"] = MimeOf(path, mimeType), ["height"] = h, ["width"] = w });
        }

        _host.AnswerTo(Options.FileBrowserObject, "NativeFileSelect", items.ToString(Formatting.None));
    }

    private void Cancel() => _host.AnswerTo(Options.FileBrowserObject, "NativeFileSelectCancel", "");

    /// <summary>
    /// Files without an image extension, and images that cannot be read, report 0 by 0 and still
    /// stay in the answer.
    /// </summary>
    private static (int Width, int Height) ImageSize(string path)
    {
        if (!ImageExt.Contains(Path.GetExtension(path).ToLowerInvariant())) return (0, 0);
        try
        {
            using var s = File.OpenRead(path);
            var info = ImageInfo.FromStream(s);
            return info is { } i ? (i.Width, i.Height) : (0, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return (0, 0);
        }
    }

    private static string MimeOf(string path, int mimeType) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".gif" => "image/gif",
        ".bmp" => "image/bmp",
        ".webp" => "image/webp",
        ".mp4" => "video/mp4",
        ".webm" => "video/webm",
        ".wav" => "audio/wav",
        ".ogg" => "audio/ogg",
        ".mp3" => "audio/mpeg",
        _ => mimeType switch { 1 => "image/*", 2 => "video/*", 3 => "audio/*", _ => "application/octet-stream" },
    };

    /// <summary>
    /// Missing fields, or JSON that is not an object, fall back to type 0 and count 1, so
    /// {"mimeType":1} reads as (1, 1).
    /// </summary>
    private static (int MimeType, int SelectCount) ReadRequest(string json)
    {
        try
        {
            var root = JToken.Parse(json) as JObject;
            return (root?.Value<int?>("mimeType") ?? 0, root?.Value<int?>("selectCount") ?? 1);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Warning("host picker: unreadable request, picking anything");
            return (0, 1);
        }
    }

    private static string? FindZenity()
    {
        // The first PATH folder holding the program wins; with none, null sends openFileBrowser to
        // the overlay list.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "zenity");
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }
}
