namespace Quorvel.Desktop;

/// <summary>What the command line asked of this run.</summary>
internal sealed record HostOptions
{
    public required string DataDir { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG of the last frame, written just before the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    public string? ScriptPath { get; init; }

    /// <summary>Measure this many frames of the home screen and print the figures instead of playing.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>The data folder was made for this run alone (a benchmark without --data-dir) and goes with it.</summary>
    public bool DataDirIsTemporary { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Debug lines (every routine save among them) go to the log too.</summary>
    public bool Verbose { get; init; }

    public const string Usage =
        "usage: Quorvel.Desktop [--data-dir DIR] [--frames N] [--screenshot PATH.png] [--script FILE] [--bench FRAMES] [--verbose]";

    /// <summary>Reads the arguments; on a bad one gives false and says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, string defaultDataDir, out HostOptions options, out string? error)
    {
        options = new HostOptions { DataDir = defaultDataDir };
        error = null;
        string? dataDir = null, screenshot = null, script = null;
        int? frames = null, bench = null;
        var help = false;
        var verbose = false;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                help = true;
                continue;
            }
            if (arg == "--verbose")
            {
                verbose = true;
                continue;
            }
            if (arg is not ("--data-dir" or "--frames" or "--screenshot" or "--script" or "--bench"))
            {
                error = $"unknown argument '{arg}'";
                return false;
            }
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = $"{arg} needs a value";
                return false;
            }
            var value = args[++i];
            switch (arg)
            {
                case "--data-dir":
                    if (dataDir != null) return Repeated(arg, out error);
                    dataDir = value;
                    break;
                case "--frames":
                    if (frames != null) return Repeated(arg, out error);
                    if (!TryCount(arg, value, out var n, out error)) return false;
                    frames = n;
                    break;
                case "--bench":
                    if (bench != null) return Repeated(arg, out error);
                    if (!TryCount(arg, value, out var b, out error)) return false;
                    bench = b;
                    break;
                case "--screenshot":
                    if (screenshot != null) return Repeated(arg, out error);
                    if (!IsPngPath(value))
                    {
                        error = $"--screenshot needs a path ending in .png, not '{value}'";
                        return false;
                    }
                    screenshot = value;
                    break;
                case "--script":
                    if (script != null) return Repeated(arg, out error);
                    script = value;
                    break;
            }
        }

        if (bench != null && (frames != null || script != null))
        {
            // The benchmark drives the frames itself; a count or a script would fight it.
            error = $"--bench cannot be combined with {(frames != null ? "--frames" : "--script")}";
            return false;
        }

        // A benchmark must never touch the player's own save: without a folder it gets a fresh one.
        var temporary = bench != null && dataDir == null;
        options = new HostOptions
        {
            DataDir = temporary ? Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N")) : dataDir ?? defaultDataDir,
            DataDirIsTemporary = temporary,
            Frames = frames,
            ScreenshotPath = screenshot,
            ScriptPath = script,
            BenchFrames = bench,
            ShowHelp = help,
            Verbose = verbose,
        };
        return true;
    }

    private static bool TryCount(string arg, string value, out int count, out string? error)
    {
        error = null;
        if (int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out count) && count >= 1)
            return true;
        error = $"{arg} needs a whole number of at least 1, not '{value}'";
        return false;
    }

    /// <summary>Raylib picks the image format from the extension, so only .png is accepted.</summary>
    public static bool IsPngPath(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Path.GetFileNameWithoutExtension(path).Length > 0;

    private static bool Repeated(string arg, out string? error)
    {
        error = $"{arg} given twice";
        return false;
    }
}
