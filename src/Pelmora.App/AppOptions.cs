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

    /// <summary>Test switch: the finishing move played as soon as the runners meet.</summary>
    public string? TestFinish { get; init; }

    /// <summary>The developer's keys answer in a release build too.</summary>
    public bool Debug { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Print start-up, frame-time, allocation and memory figures at the end of the run.</summary>
    public bool Stats { get; init; }

    public static string Usage => """
        Pelmora — makeup battle runner

          --headless              run without a window (fixed clock, as fast as possible)
          --quit-after SECONDS    quit after this much game time
          --data-dir DIR          folder for saves, logs and settings
          --seed N                seed every random choice of the game
          --screenshot FILE       save a PNG of the window
          --screenshot-at SECONDS game time of the screenshot (default 1)
          --scene NAME            start another scene (boot, ui-gallery, ads-demo)
          --ads MODE              simulated adverts: watch | skip | interactive
          --autoplay N            play N levels by pressing the game's buttons
          --window-height PIXELS  initial window height (default 900)
          --debug                 the developer's keys (K, space, Q/W) answer in a release build too
          --test-finish MOVE      play a finishing move (Default, Blow, Spit, Smash, Kiss) as soon as the runners
                                  meet, seen from beside them; --screenshot-at then counts from the move's start
          --stats                 print start-up, frame-time, allocation and memory figures at the end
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
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }

            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--quit-after" => o with { QuitAfter = Seconds(a, Next()) },
                "--data-dir" => o with { DataDir = Next() },
                "--seed" => o with { Seed = Int(a, Next()) },
                "--screenshot" => o with { ScreenshotPath = Next() },
                "--screenshot-at" => o with { ScreenshotAt = Seconds(a, Next()) },
                "--scene" => o with { Scene = Next() },
                "--ads" => o with { Ads = AdsMode(Next()) },
                "--autoplay" => o with { Autoplay = Int(a, Next()) },
                "--window-height" => o with { WindowHeight = Math.Clamp(Int(a, Next()), 200, 4000) },
                "--debug" => o with { Debug = true },
                "--test-finish" => o with { TestFinish = FinishMove(Next()) },
                "--stats" => o with { Stats = true },
                "--help" or "-h" => o with { ShowHelp = true },
                _ => throw new FormatException($"unknown option {a}"),
            };
        }

        return o;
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
