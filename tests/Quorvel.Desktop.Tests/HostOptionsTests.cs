/*
 * Checks how HostOptions.TryParse turns the argument list into options. A good list gives true, a
 * null error and the filled options; a bad one gives false and an error naming the reason. The
 * caller supplies the default data folder, which a benchmark replaces with a temporary one. Apart
 * from a single look at whether that folder exists, the tests compare the parsed values and start
 * no game.
 */
namespace Quorvel.Desktop.Tests;

public class HostOptionsTests
{
    /// <summary>
    /// Handed in as the fallback and compared as text only; the tests themselves never open it.
    /// </summary>
    private const string DefaultDir = "/default/quorvel";

    [Fact]
    public void No_arguments_use_the_default_data_folder_and_run_unbounded()
    {
        Assert.True(HostOptions.TryParse([], DefaultDir, out var o, out var error));
        Assert.Null(error);
        Assert.Equal(DefaultDir, o.DataDir);
        // An option that was not given stays null, so a missing frame count can be told from a
        // number.
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.ScriptPath);
    }

    [Fact]
    public void Every_option_is_read_in_any_order()
    {
        Assert.True(HostOptions.TryParse(
            ["--screenshot", "/tmp/a b.png", "--frames", "180", "--script", "play.txt", "--data-dir", "/tmp/q1"],
            DefaultDir, out var o, out _));
        Assert.Equal("/tmp/q1", o.DataDir);
        Assert.Equal(180, o.Frames);
        Assert.Equal("/tmp/a b.png", o.ScreenshotPath);
        Assert.Equal("play.txt", o.ScriptPath);
    }

    /// <summary>
    /// The first string is a piece of the expected reason, and the rest become the argument list.
    /// Some rows sit on an edge: 99999999999 is beyond a 32-bit int, " 10" has a leading space, and
    /// "/tmp/.png" has the extension but no name before it.
    /// </summary>
    [Theory]
    [InlineData("unknown argument", "--fullscreen")]
    [InlineData("unknown argument", "play.txt")]
    [InlineData("needs a value", "--data-dir")]
    [InlineData("needs a value", "--frames")]
    [InlineData("needs a value", "--data-dir", "")]
    [InlineData("whole number", "--frames", "0")]
    [InlineData("whole number", "--frames", "-5")]
    [InlineData("whole number", "--frames", "1.5")]
    [InlineData("whole number", "--frames", "99999999999")]
    [InlineData("whole number", "--frames", " 10")]
    [InlineData(".png", "--screenshot", "/tmp/shot.jpg")]
    [InlineData(".png", "--screenshot", "/tmp/.png")]
    [InlineData("given twice", "--frames", "1", "--frames", "2")]
    [InlineData("given twice", "--data-dir", "a", "--data-dir", "b")]
    [InlineData("whole number", "--bench", "0")]
    [InlineData("needs a value", "--bench")]
    [InlineData("given twice", "--bench", "10", "--bench", "20")]
    [InlineData("cannot be combined with --frames", "--bench", "10", "--frames", "5")]
    [InlineData("cannot be combined with --script", "--script", "play.txt", "--bench", "10")]
    [InlineData("--open belongs to --bench", "--open", "页面/商城面板")]
    [InlineData("--rest belongs to --bench", "--frames", "5", "--rest", "3")]
    [InlineData("whole number", "--bench", "10", "--rest", "0")]
    [InlineData("--press-at-once belongs to --bench", "--press-at-once")]
    public void Bad_arguments_are_refused_with_the_reason(string reason, params string[] args)
    {
        Assert.False(HostOptions.TryParse(args, DefaultDir, out _, out var error));
        // Only a fragment is matched, so the wording around it may change, but these phrases must
        // stay in the message.
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_value_that_looks_like_an_option_is_taken_as_the_value()
    {
        // "--data-dir --frames" names a folder called "--frames"; the count then has no option.
        Assert.False(HostOptions.TryParse(["--data-dir", "--frames", "10"], DefaultDir, out _, out var error));
        Assert.Contains("unknown argument '10'", error);
    }

    [Fact]
    public void A_benchmark_without_a_data_folder_gets_a_fresh_one_of_its_own()
    {
        Assert.True(HostOptions.TryParse(["--bench", "120"], DefaultDir, out var o, out _));
        Assert.Equal(120, o.BenchFrames);
        Assert.True(o.DataDirIsTemporary);
        Assert.NotEqual(DefaultDir, o.DataDir);
        Assert.StartsWith(Path.GetTempPath(), o.DataDir);
        // Parsing only chooses the path. The folder must not exist yet when TryParse returns.
        Assert.False(Directory.Exists(o.DataDir));

        // A folder given to a benchmark is only read from: its save is played in a copy.
        Assert.True(HostOptions.TryParse(["--bench", "120", "--data-dir", "/tmp/q2", "--open", "游戏主页/底部/背包", "--rest", "3"], DefaultDir, out var given, out _));
        Assert.Equal("/tmp/q2", given.BenchSaveSource);
        Assert.NotEqual("/tmp/q2", given.DataDir);
        // The flag describes DataDir, not the folder given: "/tmp/q2" moves to BenchSaveSource
        // while DataDir is again a temporary one, so the flag is set here too.
        Assert.True(given.DataDirIsTemporary);
        Assert.Equal("游戏主页/底部/背包", given.BenchOpenPath);
        Assert.Equal(3, given.BenchRestSeconds);
        Assert.False(given.BenchPressAtOnce);
        Assert.True(HostOptions.TryParse(["--bench", "120", "--press-at-once"], DefaultDir, out var atOnce, out _));
        Assert.True(atOnce.BenchPressAtOnce);
    }
}
