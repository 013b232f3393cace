using System.Globalization;

namespace Pelmora.App;

/// <summary>The command line of the game.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>Quit once this much game time has passed.</summary>
    public float? QuitAfter { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Game time at which the screenshot is taken.</summary>
    public float ScreenshotAt { get; init; } = 1f;

    /// <summary>A scene other than the game (for example "ui-gallery").</summary>
    public string? Scene { get; init; }

    /// <summary>How the simulated adverts answer: "watch", "skip" or "interactive".</summary>
    public string? Ads { get; init; }

    /// <summary>Levels to play by pressing the game's own buttons (headless soak runs).</summary>
    public int? Autoplay { get; init; }

    public int WindowHeight { get; init; } = 900;

    public const int MinWindowHeight = 200;
    public const int MaxWindowHeight = 4000;

    /// <summary>Test switch: the finishing move played as soon as the runners meet.</summary>
    public string? TestFinish { get; init; }

    /// <summary>The developer's keys answer in a release build too.</summary>
    public bool Debug { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Print start-up, frame-time, allocation and memory figures at the end of the run.</summary>
    public bool Stats { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>True when <c>--screenshot-at</c> was given (its default alone asks for nothing).</summary>
    private bool ScreenshotAtGiven { get; init; }

    public static string Usage => $"""
        Pelmora {Pelmora.Engine.Application.Version} — makeup battle runner

          --headless              run without a window (fixed clock; as fast as possible with
                                  --quit-after or --autoplay, else paced to real time)
          --quit-after SECONDS    quit after this much game time
          --data-dir DIR          folder for saves, logs and settings
          --seed N                seed every random choice of the game
          --screenshot FILE       save a PNG of the window (needs a window)
          --screenshot-at SECONDS game time of the screenshot (default 1, at most --quit-after)
          --scene NAME            start another scene: {Scenes.SceneRegistry.Listing}
          --ads MODE              simulated adverts: watch | skip | interactive
          --autoplay N            play N levels by pressing the game's buttons
          --window-height PIXELS  initial window height, {MinWindowHeight} to {MaxWindowHeight} (default 900)
          --debug                 the developer's keys (K, space, Q/W) answer in a release build too
          --test-finish MOVE      play a finishing move (Default, Blow, Spit, Smash, Kiss) as soon as the runners
                                  meet, seen from beside them; --screenshot-at then counts from the move's start
          --stats                 print start-up, frame-time, allocation and memory figures at the end
          --version               print the version and exit
          --help, -h              print this help and exit
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a readable message.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                // "--screenshot --headless" names no file: the next option is never taken as a value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{a} needs a value");
                return args[++i];
            }

            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--quit-after" => o with { QuitAfter = Seconds(a, Next()) },
                "--data-dir" => o with { DataDir = Next() },
                "--seed" => o with { Seed = Int(a, Next()) },
                "--screenshot" => o with { ScreenshotPath = Next() },
                "--screenshot-at" => o with { ScreenshotAt = Seconds(a, Next()), ScreenshotAtGiven = true },
                "--scene" => o with { Scene = Next() },
                "--ads" => o with { Ads = AdsMode(Next()) },
                "--autoplay" => o with { Autoplay = Levels(a, Next()) },
                "--window-height" => o with { WindowHeight = Pixels(a, Next()) },
                "--debug" => o with { Debug = true },
                "--test-finish" => o with { TestFinish = FinishMove(Next()) },
                "--stats" => o with { Stats = true },
                "--help" or "-h" => o with { ShowHelp = true },
                "--version" => o with { ShowVersion = true },
                _ => throw new FormatException($"unknown option {a}"),
            };
        }

        return Checked(o);
    }

    // Options that parse one by one but make no sense together would otherwise end in a run that silently
    // does less than asked.
    private static AppOptions Checked(AppOptions o)
    {
        if (o.ShowHelp || o.ShowVersion) return o;
        if (o.ScreenshotPath is not null && o.Headless)
            throw new FormatException("--screenshot needs a window; it cannot be used with --headless");
        if (o.ScreenshotAtGiven && o.ScreenshotPath is null)
            throw new FormatException("--screenshot-at needs --screenshot FILE");
        // With --test-finish the screenshot is timed from the move's start, which no option fixes in advance.
        if (o.ScreenshotPath is not null && o.TestFinish is null && o.QuitAfter is { } quit && o.ScreenshotAt > quit)
            throw new FormatException($"--screenshot-at {o.ScreenshotAt.ToString(CultureInfo.InvariantCulture)} is after --quit-after {quit.ToString(CultureInfo.InvariantCulture)}: the game would quit before the screenshot");
        return o;
    }

    private static int Pixels(string name, string v)
    {
        var n = Int(name, v);
        return n is >= MinWindowHeight and <= MaxWindowHeight
            ? n
            : throw new FormatException($"{name} expects {MinWindowHeight} to {MaxWindowHeight} pixels, got '{v}'");
    }

    // A run of no levels (or fewer) would start, play nothing and report success.
    private static int Levels(string name, string v)
    {
        var n = Int(name, v);
        return n >= 1 ? n : throw new FormatException($"{name} expects a number of levels from 1 up, got '{v}'");
    }

    private static float Seconds(string name, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && float.IsFinite(f)
            ? f
            : throw new FormatException($"{name} expects seconds, got '{v}'");

    private static int Int(string name, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{name} expects a whole number, got '{v}'");

    private static string FinishMove(string v) =>
        v is "Default" or "Blow" or "Spit" or "Smash" or "Kiss" ? v : throw new FormatException($"--test-finish expects Default, Blow, Spit, Smash or Kiss, got '{v}'");

    private static string AdsMode(string v) =>
        v is "watch" or "skip" or "interactive" ? v : throw new FormatException($"--ads expects watch, skip or interactive, got '{v}'");
}
