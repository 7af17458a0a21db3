/*
 * Exercises FileConsoleLogger on temporary folders and FontLibrary on the font file beside the
 * test assembly. The logger tests close the log before reading back what it wrote to the file and
 * the console. The font tests measure text and then look at what that left behind: the set of
 * codepoints seen, and the pages of the mapped file held in memory. A FontLibrary owns its
 * mapping, so every test disposes the ones it opens.
 */
namespace Quorvel.Desktop.Tests;

public class FileConsoleLoggerTests
{
    [Fact]
    public void Lines_reach_the_file_and_the_console_and_a_large_old_log_is_set_aside()
    {
        using var dir = new Support.TempFolder();
        var path = Path.Combine(dir.Path, FileConsoleLogger.FileName);
        // One byte over the limit is the smallest size that is too large, and its exact length
        // identifies the file again once it is set aside.
        File.WriteAllBytes(path, new byte[FileConsoleLogger.MaxBytes + 1]);
        var console = new StringWriter();

        using (var log = new FileConsoleLogger(dir.Path, console))
            Microsoft.Extensions.Logging.LoggerExtensions.LogWarning(log, "存档失败 {Name}", "gmrk_1.txt");

        Assert.Contains("warn  存档失败 gmrk_1.txt", console.ToString());
        Assert.Contains("存档失败 gmrk_1.txt", File.ReadAllText(path));
        // A file this short shows that the line went into a new log rather than onto the old one,
        // and the next check that the old one was kept whole.
        Assert.True(new FileInfo(path).Length < 1000);
        Assert.Equal(FileConsoleLogger.MaxBytes + 1, new FileInfo(path + ".old").Length);
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_a_log_leaves_the_console()
    {
        using var dir = new Support.TempFolder();
        // A plain file stands where the folder should be, so no log can be created beneath it.
        var blocked = Path.Combine(dir.Path, "file-not-folder");
        File.WriteAllText(blocked, "");
        var console = new StringWriter();

        using (var log = new FileConsoleLogger(blocked, console))
            Microsoft.Extensions.Logging.LoggerExtensions.LogError(log, "still here");

        Assert.Contains("console only", console.ToString());
        Assert.Contains("still here", console.ToString());
    }
}

public class FontMeasureTests
{
    private static FontLibrary Font() =>
        new(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf"), []);

    [Fact]
    public void Widths_come_in_canvas_units_scaled_linearly_with_the_size()
    {
        using var font = Font();
        var cjk = font.MeasureWidth("金币", 20);
        // The size is the ascender-to-descender height, as raylib draws it: a CJK glyph is a
        // little narrower than that, a digit about half as wide.
        Assert.InRange(cjk, 32, 40);
        Assert.InRange(font.MeasureWidth("0", 20), 8, 12);
        Assert.Equal(cjk * 1.5f, font.MeasureWidth("金币", 30), 2);
        // Widths add up: a string measures as the sum of its parts, with no extra spacing where 币
        // meets the colon.
        Assert.Equal(font.MeasureWidth("金币:", 20), cjk + font.MeasureWidth(":", 20), 3);
    }

    [Fact]
    public void The_pages_read_for_measuring_go_back_before_the_drawing_and_are_read_again_when_needed()
    {
        // The count comes from /proc/self/smaps, which is a Linux file; elsewhere the test ends
        // here without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var font = Font();
        // A second mapping of the same file, never refreshed, gives the width to compare with.
        using var reference = Font();
        var text = "金币钻石经验等级公司员工装备投资旅行任务福利重生遗产税";
        var width = font.MeasureWidth(text, 20);
        Assert.True(PagesResident(font) > 0, "measuring read none of the font");

        font.RefreshIfStale();
        Assert.Equal(0, PagesResident(font));

        // A character new since then is read from the file cache again and measures as a fresh font measures it.
        Assert.Equal(reference.MeasureWidth("鑫", 20), font.MeasureWidth("鑫", 20));
        Assert.Equal(width, font.MeasureWidth(text, 20));
        Assert.True(PagesResident(font) > 0);
        font.RefreshIfStale();
        Assert.Equal(0, PagesResident(font));
    }

    /// <summary>The kilobytes of this font's mapping the process holds in memory, by the kernel's count (other tests map the file too).</summary>
    private static long PagesResident(FontLibrary font)
    {
        // A mapping's header line opens with its start address in lower-case hex and a dash.
        // Keeping the dash in the search text stops a shorter address from matching the front of a
        // longer one.
        var start = ((ulong)font.MappedAt).ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "-";
        var inFont = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // Detail lines such as "AnonHugePages: 0 kB" also begin with a hex digit, the letter
            // A, so the dash is what tells a header from them. Each header switches inFont on or
            // off, and the first Rss line after the right one is the answer: "Rss: 48 kB" gives
            // 48.
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-') && line.Contains(' '))
                inFont = line.StartsWith(start, StringComparison.Ordinal);
            else if (inFont && line.StartsWith("Rss:", StringComparison.Ordinal))
                return long.Parse(line["Rss:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        // Returning 0 here would let the checks for no resident pages pass without having found
        // the font.
        throw new InvalidOperationException($"No mapping starts at {start} in /proc/self/smaps");
    }

    [Fact]
    public void Text_seen_while_measuring_joins_the_atlas_set_and_broken_text_measures_without_failing()
    {
        using var font = Font();
        var before = font.CodepointCount;
        font.MeasureWidth("鑫", 10);
        Assert.Equal(before + 1, font.CodepointCount);
        Assert.True(font.MeasureWidth("a\uD800b", 10) > 0);
        Assert.Equal(0, font.MeasureWidth("", 10));
    }
}

public class FontFileTests
{
    [Fact]
    public void An_empty_font_file_is_refused_with_its_size_and_a_closed_font_is_not_read_again()
    {
        using var dir = new Support.TempFolder();
        var empty = dir.File("empty.ttf");
        File.WriteAllBytes(empty, []);
        var refused = Assert.Throws<InvalidDataException>(() => new FontLibrary(empty, []));
        Assert.Contains("0 bytes", refused.Message);

        // The font is mapped, not copied: once closed, a read would land in unmapped memory.
        var font = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf"), []);
        Assert.True(font.MeasureWidth("金", 20) > 0);
        font.Dispose();
        font.Dispose();
        // 币 was not measured before the close, so no earlier width could answer for it.
        Assert.Throws<ObjectDisposedException>(() => font.MeasureWidth("币", 20));
    }
}
