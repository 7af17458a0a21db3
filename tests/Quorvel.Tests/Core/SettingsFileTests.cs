/*
 * Each test writes a settings.json into a folder of its own, loads it with
 * GameSettings.LoadOrCreate and looks at three results: the values, CanWriteBack and ReadError. A
 * file that cannot be used must give default values, forbid writing back and stay as it is on
 * disk. The last test follows ReadError into the start screen, where it shows as a banner until
 * the game starts. Folders are removed in a finally block, so a failed check leaves none behind.
 */
using System.Text;
using Quorvel.Core;
using Quorvel.Tests.Reliability;
using Quorvel.Tests.Support;
using Quorvel.Ui;

namespace Quorvel.Tests.Core;

/// <summary>settings.json as a player edits it: a typo, a file of the wrong size, a file that is not one.</summary>
public class SettingsFileTests
{
    /// <summary>
    /// The sound form of the file; the trailing comma and missing quote rows below are this text
    /// with one slip each.
    /// </summary>
    private const string Good = "{\n  \"ApiUrl\": \"https://time.example\",\n  \"AccountName\": \"玩家0042\"\n}\n";

    public static TheoryData<string, string, string> Damaged => new()
    {
        { "trailing comma", "{\n  \"ApiUrl\": \"https://time.example\",\n  \"AccountName\": \"玩家0042\",\n}\n", "第 4 行" },
        { "missing quote", "{\n  \"ApiUrl\": \"https://time.example,\n  \"AccountName\": \"玩家0042\"\n}\n", "第 2 行" },
        { "a number for a text", "{\n  \"ApiUrl\": 5\n}\n", "第 2 行" },
        { "cut off", "{\n  \"ApiUrl\": \"https://ti", "第 2 行" },
        { "null", "null", "有误" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void An_unreadable_settings_file_is_never_written_over_and_says_where_the_error_is(string what, string text, string where)
    {
        var folder = Trials.NewFolder("settings");
        try
        {
            var path = Path.Combine(folder, GameSettings.FileName);
            File.WriteAllText(path, text);
            var reports = new List<string>();

            var settings = GameSettings.LoadOrCreate(folder, reports.Add);

            Assert.Equal("", settings.ApiUrl);
            Assert.False(settings.CanWriteBack, what);
            Assert.Contains(where, settings.ReadError);
            Assert.Contains("文件未改动", settings.ReadError);
            Assert.Single(reports);
            if (where.StartsWith('第')) Assert.Contains("at line " + where[2..^2], reports[0]);
            Assert.Equal(text, File.ReadAllText(path));
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_settings_file_over_a_megabyte_is_not_read_at_all()
    {
        var folder = Trials.NewFolder("settings-big");
        try
        {
            var path = Path.Combine(folder, GameSettings.FileName);
            // Valid JSON, so only the size refuses it.
            var text = "{\"ApiUrl\":\"" + new string('a', (int)GameSettings.MaxFileBytes) + "\"}";
            // ASCII gives one byte a character and no byte order mark, so the file's length equals
            // text.Length in the last check.
            File.WriteAllText(path, text, Encoding.ASCII);
            // Read after the text is built and written, so that only the memory taken by loading
            // is counted. The counter covers this thread alone.
            var before = GC.GetAllocatedBytesForCurrentThread();

            var settings = GameSettings.LoadOrCreate(folder);

            // Holding the file's contents would take more than MaxFileBytes, so staying below it
            // shows that the size was checked before reading.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < GameSettings.MaxFileBytes);
            Assert.False(settings.CanWriteBack);
            Assert.Contains("1 MB", settings.ReadError);
            Assert.Equal(text.Length, new FileInfo(path).Length);
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// The counterpart to the refusals: without it, a loader that rejected every file would pass
    /// the tests above.
    /// </summary>
    [Fact]
    public void A_good_file_reads_and_may_be_written_back()
    {
        var folder = Trials.NewFolder("settings-good");
        try
        {
            File.WriteAllText(Path.Combine(folder, GameSettings.FileName), Good);

            var settings = GameSettings.LoadOrCreate(folder);

            Assert.Equal("https://time.example", settings.ApiUrl);
            Assert.Equal("玩家0042", settings.AccountName);
            Assert.True(settings.CanWriteBack);
            Assert.Null(settings.ReadError);
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    [Fact]
    public void The_start_screen_names_the_settings_error_until_the_game_starts()
    {
        const string banner = SaveNoticeController.LayoutName + "/" + SaveNoticeController.SettingsBanner;
        // The error is put straight into the settings, so no damaged file is needed here.
        var scene = UiScene.Create(s => s.Context.Settings.ReadError = "设置文件第 4 行第 1 个字符处有误，本次使用默认设置，文件未改动");

        scene.Run(5);
        Assert.True(scene.IsShown(banner));
        Assert.Equal("设置文件第 4 行第 1 个字符处有误，本次使用默认设置，文件未改动", scene.Text(banner + "/文本"));

        scene.StartGame();
        Assert.False(scene.IsShown(banner));
        // A scene without a read error shows no banner, so the one above came from the error.
        Assert.False(UiScene.Create().IsShown(banner));
    }
}
