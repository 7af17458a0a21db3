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

    public bool ShowHelp { get; init; }

    public const string Usage =
        "usage: Quorvel.Desktop [--data-dir DIR] [--frames N] [--screenshot PATH.png] [--script FILE]";

    /// <summary>Reads the arguments; on a bad one gives false and says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, string defaultDataDir, out HostOptions options, out string? error)
    {
        options = new HostOptions { DataDir = defaultDataDir };
        error = null;
        string? dataDir = null, screenshot = null, script = null;
        int? frames = null;
        var help = false;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                help = true;
                continue;
            }
            if (arg is not ("--data-dir" or "--frames" or "--screenshot" or "--script"))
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
                    if (!int.TryParse(value, System.Globalization.NumberStyles.None,
                            System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'";
                        return false;
                    }
                    frames = n;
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

        options = new HostOptions
        {
            DataDir = dataDir ?? defaultDataDir,
            Frames = frames,
            ScreenshotPath = screenshot,
            ScriptPath = script,
            ShowHelp = help,
        };
        return true;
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
