/*
 * Searches the texts a player can see for Latin file or folder names, using one regular expression
 * whose own behaviour is tested first. One test walks the embedded layouts without running the
 * game. The other plays through settings, a refused save, an export and three unreadable settings
 * files, gathers the drawn texts in one list and searches that at the end.
 */
using System.Text.RegularExpressions;
using Quorvel.Core;
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Page;

namespace Quorvel.Tests.Ui.Options;

/// <summary>
/// Files and folders are named in Chinese words on screen; their Latin names (settings.json,
/// backups, the save's own files) are for the log and the disk.
/// </summary>
public sealed partial class ScreenWordsTests : IDisposable
{
    // A Latin file name (a Latin stem and a file kind) or a folder the game keeps beside the save.
    [GeneratedRegex(@"(?<![A-Za-z0-9_\-])[A-Za-z][A-Za-z0-9_\-]*\.(json|txt|bak|log|lock|yaml|png)\b|\bbackups\b|quorvel-save|gmrk", RegexOptions.IgnoreCase)]
    private static partial Regex LatinFileName();

    // The import pop-up's hint is reworded with the import's own messages and checked there.
    private static readonly HashSet<string> CheckedElsewhere = ["Layout/Pop/导入存档弹出框"];

    /// <summary>
    /// The folder's own name must not match the expression, since its path may be drawn:
    /// quorvel-words passes, while quorvel-save would be reported.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-words-").FullName;
    private readonly JsonSettingsStore _store = new();

    public void Dispose()
    {
        Directory.Delete(_dir, true);
        _store.Dispose();
    }

    /// <summary>
    /// A match needs a stem that starts with a Latin letter, or one of the listed words. So
    /// 存档导出-20261225-102805.txt passes, because only digits and dashes stand before its dot, and
    /// 10.5万 has no listed file kind.
    /// </summary>
    [Theory]
    [InlineData("已保存到 settings.json", true)]
    [InlineData("当前进度会先备份到 backups 文件夹", true)]
    [InlineData("quorvel-save-20261225-102805.txt", true)]
    [InlineData("gmrk_1.txt.bak", true)]
    [InlineData("已保存到设置文件", false)]
    [InlineData("存档导出-20261225-102805.txt", false)]
    [InlineData("/tmp/quorvel-words-x1/", false)]
    [InlineData("价格:10.5万", false)]
    public void The_check_knows_a_latin_file_name_from_chinese_words_and_a_folder_path(string text, bool latin) =>
        Assert.Equal(latin, LatinFileName().IsMatch(text));

    [Fact]
    public void No_layout_names_a_file_or_folder_by_its_latin_name()
    {
        var palette = GamePalette.Create();
        var found = new List<string>();
        // Layouts are taken from the assembly's resources, so a new one is covered without being
        // listed here; Order keeps the report in a steady sequence.
        foreach (var name in typeof(Layouts).Assembly.GetManifestResourceNames().Where(n => n.StartsWith("Layout/", StringComparison.Ordinal)).Order())
        {
            if (CheckedElsewhere.Contains(name)) continue;
            var root = UiLayoutLoader.LoadEmbedded(typeof(Layouts).Assembly, name, palette);
            foreach (var text in Texts(root))
                if (LatinFileName().IsMatch(text)) found.Add(name + ": " + text);
        }
        Assert.Empty(found);
    }

    [Fact]
    public void The_settings_and_export_paths_show_no_latin_file_name_in_any_text_or_toast()
    {
        var window = new FakeWindow();
        var s = UiScene.Create(storage: new FileSaveStorage(_dir), options: new UiScene.Options(Window: window, SettingsStore: _store)).StartPastGuides();
        s.Root.ClipboardWriter = _ => { };
        var shown = new List<string>();
        // Called after each action and not once at the end, because a toast may be gone or
        // replaced by then.
        void Look() => shown.AddRange(s.DrawnTexts());

        s.Open("系统");
        s.Tap(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "设置按钮");
        foreach (var row in new[] { "音效/开关", "音效/减小", "音乐/开关", "音乐/增大", "全屏/开关", "窗口大小/选项/1倍", "多重采样/开关" })
        {
            s.Tap("弹出框/设置弹出框/内容/" + row);
            Look();
        }
        // From here Save answers false, so the next tap brings up the wording for settings that
        // could not be written.
        _store.Refuse = true;
        s.Tap("弹出框/设置弹出框/内容/音效/开关");
        Look();
        s.Press("弹出框/设置弹出框/标题区域/关闭按钮");

        s.Tap(UiScene.Pages + "系统面板/" + SystemOptionsButtons.GroupPath + "导出按钮");
        Look();

        // The start screen's notice of a settings file that could not be read, for each reason.
        foreach (var content in new[] { "{ \"EffectsOn\": tru }", "null", new string(' ', (int)GameSettings.MaxFileBytes + 1) })
        {
            var folder = Directory.CreateTempSubdirectory("quorvel-words-settings-").FullName;
            try
            {
                File.WriteAllText(Path.Combine(folder, GameSettings.FileName), content);
                var why = GameSettings.LoadOrCreate(folder).ReadError;
                Assert.NotNull(why);
                // The reason is handed over through the scene's settings, since this scene is not
                // pointed at the folder.
                var start = UiScene.Create(a => a.Context.Settings.ReadError = why);
                shown.AddRange(start.DrawnTexts());
            }
            finally
            {
                // Runs even when an assertion above throws, so a failing case leaves no folder
                // behind.
                Directory.Delete(folder, true);
            }
        }

        // This and the next line guard the last one: had the play shown no such texts, an empty
        // list of matches would prove nothing.
        Assert.Contains(shown, t => t.Contains(GameSettings.FileWords, StringComparison.Ordinal));
        Assert.Contains(shown, t => t.StartsWith(SaveTransfer.ExportPrefix, StringComparison.Ordinal));
        Assert.Empty(shown.Where(t => LatinFileName().IsMatch(t)).Distinct());
    }

    /// <summary>
    /// Yields the text and input placeholder of an element and then of all its descendants, whether
    /// they are active or not, so words in hidden parts of a layout are checked too.
    /// </summary>
    private static IEnumerable<string> Texts(UiElement e)
    {
        if (e.Text is { } text) yield return text.Value;
        if (e.Input is { } input) yield return input.Placeholder;
        foreach (var child in e.Children)
            foreach (var t in Texts(child)) yield return t;
    }
}
