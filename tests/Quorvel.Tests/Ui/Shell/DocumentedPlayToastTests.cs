using System.Globalization;
using Quorvel.Core;
using Quorvel.Tests.Support;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Shell;

/// <summary>
/// Plays every documented play in docs/scripts headless, step by step and frame by frame as
/// the window would, on the prepared save it is documented with, and checks after every frame
/// that no toast covers anything the screen on top shows and that the toasts keep their order.
/// The plays' own expectations are checked too, so the walk is known to follow the real play.
/// </summary>
public class DocumentedPlayToastTests
{
    private const float FrameSeconds = 1 / 30f;

    public static TheoryData<string, string?> Plays() => new()
    {
        { "home.txt", null },
        { "career-new-game.txt", null },
        { "career-rich-save.txt", "career-rich" },
        { "items-play.txt", "items-play" },
        { "acts-play.txt", "acts-play" },
        { "motion.txt", null },
        { "options.txt", null },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void No_toast_of_a_documented_play_covers_what_is_read(string script, string? fixture)
    {
        var root = RepositoryRoot();
        var folder = Directory.CreateTempSubdirectory("quorvel-walk-").FullName;
        try
        {
            if (fixture != null)
                foreach (var f in Directory.GetFiles(Path.Combine(root, "tests", "fixtures", fixture)))
                    File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
            // The screen the plays are documented on: Xvfb's 1280 × 1024.
            var window = new Quorvel.Tests.Ui.Options.FakeWindow { Screen = (1280, 1024) };
            var scene = UiScene.Create(catalogues: EmbeddedCatalogueSource.Instance, storage: new FileSaveStorage(folder),
                random: new SeededRandom(21), options: new UiScene.Options(ClockRuns: true, Window: window));
            // The window's clipboard: the export copies into it and the import pastes from it.
            string? clipboard = null;
            scene.Root.ClipboardWriter = text => clipboard = text;
            scene.Root.Clipboard = () => clipboard;
            var toastsSeen = 0;
            var lineNo = 0;
            foreach (var raw in File.ReadAllLines(Path.Combine(root, "docs", "scripts", script)))
            {
                lineNo++;
                var line = raw.Trim();
                if (line.Length == 0 || line.StartsWith('#')) continue;
                var space = line.IndexOf(' ');
                var op = space < 0 ? line : line[..space];
                var arg = space < 0 ? "" : line[(space + 1)..].Trim();
                var where = $"{script} line {lineNo} ({line})";
                switch (op)
                {
                    case "wait":
                        for (var t = 0f; t < float.Parse(arg, CultureInfo.InvariantCulture); t += FrameSeconds)
                            toastsSeen += Check(scene, FrameSeconds, where);
                        continue;
                    case "press" or "tap":
                        var element = scene.Find(arg);
                        Assert.Null(scene.Root.PressProblem(element));
                        scene.Root.Tap(element);
                        break;
                    case "scroll":
                        Assert.True(scene.Root.ScrollIntoView(scene.Find(arg)), where);
                        break;
                    case "type":
                        // The plays name files from the repository's root.
                        var text = arg.StartsWith("./", StringComparison.Ordinal) ? Path.Combine(root, arg[2..]) : arg;
                        foreach (var rune in text.EnumerateRunes()) scene.Root.TypeChar(rune.Value);
                        break;
                    case "key":
                        scene.Root.Key(arg.Length == 1 ? Enum.Parse<UiKey>("D" + arg) : Enum.Parse<UiKey>(arg, ignoreCase: true));
                        break;
                    case "expect":
                        var cut = arg.IndexOf(' ');
                        Assert.True(cut > 0, where);
                        Assert.Equal(arg[(cut + 1)..], scene.Text(arg[..cut]));
                        continue;
                    case "shot":
                        continue;
                    case "quit":
                        break;
                    default:
                        throw new Xunit.Sdk.XunitException($"{where}: the walk does not know '{op}'");
                }
                if (op == "quit") break;
                toastsSeen += Check(scene, 0, where);
            }
            // A walk that met no toast would have proved nothing.
            Assert.True(toastsSeen > 0, $"{script} raised no toast");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static int Check(UiScene scene, float dt, string where)
    {
        scene.Frame(dt);
        ToastCheck.AssertClear(scene, where);
        ToastCheck.AssertInOrder(scene, where);
        return ToastCheck.Toasts(scene).Count;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.sln"))) return dir.FullName;
        throw new InvalidOperationException("Quorvel.sln not found above " + AppContext.BaseDirectory);
    }
}
