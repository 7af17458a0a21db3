/*
 * Tests the asset files beside the test program by their bytes, without opening a window. The icon
 * tests take their list from icons.json through Index, then hold it against the files on disk with
 * PngHeader and against the game's own lists: the menu layout, the profession categories and the
 * equipment catalogue. The sound tests bring WAV effects and compressed music to one form, 16-bit
 * mono samples, through ReadWav and DecodedByRaylib, and measure those. PictureChoiceTests covers
 * which of two drawings a size picks.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Quorvel.Core;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Ui;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The generated pictures and sounds as the game finds them next to the executable: every
/// name the index promises exists at its size, the sets match the game's own lists, and the
/// sounds pass the checks that need no ears (format, level, clean edges, a seamless loop).
/// </summary>
public class AssetTests
{
    private static readonly string Images = Path.Combine(AppContext.BaseDirectory, "assets", "images");
    private static readonly string Sounds = Path.Combine(AppContext.BaseDirectory, "assets", "sounds");

    private sealed record Icon(string Group, string Name, string Label, string Picture, string Picture2x);

    /// <summary>
    /// ToList has to run before doc is disposed, since the elements read from it. Index order is
    /// kept, and the order comparisons below lean on that. An entry without one of the properties
    /// throws and fails the calling test.
    /// </summary>
    private static List<Icon> Index()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Images, "icons", "icons.json")));
        return doc.RootElement.GetProperty("icons").EnumerateArray().Select(e => new Icon(
            e.GetProperty("group").GetString()!, e.GetProperty("name").GetString()!, e.GetProperty("label").GetString()!,
            e.GetProperty("picture").GetString()!, e.GetProperty("picture2x").GetString()!)).ToList();
    }

    private static (int W, int H, int ColorType) PngHeader(string path)
    {
        // 26 bytes reach just past the colour type: the chunk name is at 12, width at 16, height
        // at 20, bit depth at 24 and colour type at 25. A shorter file makes ReadExactly throw.
        // The 6 that callers expect is RGB with alpha.
        var head = new byte[26];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(head, 12, 4));
        Assert.Equal(8, head[24]);
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)), head[25]);
    }

    [Fact]
    public void Every_icon_in_the_index_is_a_64_and_a_128_pixel_picture_with_transparency()
    {
        var icons = Index();
        Assert.NotEmpty(icons);
        foreach (var icon in icons)
        {
            foreach (var (name, size) in new[] { (icon.Picture, 64), (icon.Picture2x, 128) })
            {
                var path = PictureLibrary.PathOf(Images, name);
                Assert.True(path != null && File.Exists(path), name);
                Assert.Equal((size, size, 6), PngHeader(path!));
            }
        }
        // Two entries naming the same picture would both pass the loop, so sharing is caught here.
        Assert.Equal(icons.Count, icons.Select(i => i.Picture).Distinct().Count());
    }

    [Fact]
    public void The_sets_cover_the_header_the_menu_in_its_order_the_industries_and_the_equipment_catalogue()
    {
        var icons = Index();
        // Labels come out in index order, so the comparisons below also fail when the right icons
        // stand in the wrong order.
        string[] Labels(string group) => icons.Where(i => i.Group == group).Select(i => i.Label).ToArray();

        Assert.Equal(["金币", "钻石", "广告卡", "声望", "年龄", "重生", "体力", "VIP"], Labels("header"));

        var menu = Layouts.Load("游戏主页", GamePalette.Create()).Find("底部菜单栏")!;
        Assert.Equal(menu.Children.Select(c => c.Name).ToArray(), Labels("menu"));

        using var data = new TempFolder();
        var context = new GameGlobalContext(new GameServices { SaveStorage = new FileSaveStorage(data.Path) });
        Assert.Equal(context.ProfessionCategory.ToArray(), Labels("industry"));
        Assert.Equal(Enumerable.Range(1, 9).Select(n => n.ToString()).ToArray(), icons.Where(i => i.Group == "industry").Select(i => i.Name).ToArray());

        // Equipment and item kinds are named by their catalogue Category, labelled with its name.
        using var catalogue = JsonDocument.Parse(EmbeddedCatalogueSource.Instance.ReadText("Data/equipment")!);
        // Category is a number in the catalogue but a text name in the index, so it is turned into
        // text. Rows are not made distinct: each row of Type 1 needs its own equipment icon and
        // each of Type 2 its own item icon, in the same sequence.
        var rows = catalogue.RootElement.EnumerateArray()
            .Select(e => (Category: e.GetProperty("Category").GetInt32().ToString(), Name: e.GetProperty("Name").GetString()!, Type: e.GetProperty("Type").GetInt32()))
            .ToList();
        foreach (var (group, type) in new[] { ("equipment", 1), ("item", 2) })
            Assert.Equal(rows.Where(r => r.Type == type).Select(r => (r.Category, r.Name)).ToArray(),
                icons.Where(i => i.Group == group).Select(i => (i.Name, i.Label)).ToArray());

        Assert.Equal(["1", "2", "3", "4", "5", "6", "7"], icons.Where(i => i.Group == "quality").Select(i => i.Name).ToArray());
        Assert.Equal(["task", "achievement", "wealth"], icons.Where(i => i.Group == "row").Select(i => i.Name).ToArray());
    }

    [Theory]
    [InlineData("app/icon-256", 256, 256)]
    [InlineData("app/icon-64", 64, 64)]
    [InlineData("app/icon-32", 32, 32)]
    [InlineData("app/logo", 445, 113)]
    public void The_window_icon_and_the_logo_are_there_at_their_sizes(string name, int w, int h)
    {
        var path = PictureLibrary.PathOf(Images, name)!;
        Assert.True(File.Exists(path), name);
        Assert.Equal((w, h, 6), PngHeader(path));
    }

    private static (int Rate, short[] Samples) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        // Chunks follow the 12-byte RIFF header, each with a 4-byte name, a 4-byte size and a
        // body. Unknown ones are stepped over, and the format is judged only after the loop, so
        // fmt and data may come in either order.
        var at = 12;
        int rate = 0, channels = 0, bits = 0;
        short[]? samples = null;
        while (at + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            var body = b.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body)); // PCM
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
            }
            // The size leaves out the pad byte that evens an odd chunk: a body of 5 bytes advances
            // by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        // Without a fmt chunk both are still 0 and fail here. The 16 bits also bear out size / 2
        // as the sample count above.
        Assert.Equal((1, 16), (channels, bits));
        Assert.True(rate is 22050 or 44100, $"{path}: {rate} Hz");
        return (rate, samples ?? throw new Xunit.Sdk.XunitException(path + ": no data"));
    }

    /// <summary>The samples as raylib, which plays the file, decodes them: written out as a WAV and read back.</summary>
    private static (int Rate, short[] Samples) DecodedByRaylib(string path)
    {
        using var dir = new TempFolder();
        var wave = Raylib_cs.Raylib.LoadWave(path);
        Assert.True(wave.SampleCount > 0, $"raylib could not read {path}");
        // The wave holds native memory, so it must be unloaded even when an assertion throws.
        try
        {
            Assert.Equal((1u, 16u), (wave.Channels, wave.SampleSize));
            var wav = dir.File("decoded.wav");
            Assert.True(Raylib_cs.Raylib.ExportWave(wave, wav), "the decoded music could not be written");
            var (rate, samples) = ReadWav(wav);
            // With one channel, frames and samples are the same number, so the two counts can be
            // compared directly.
            Assert.Equal((int)wave.SampleCount, samples.Length);
            return (rate, samples);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// One case per SoundCue value, so a cue added without its WAV fails under its own name.
    /// </summary>
    public static TheoryData<string> Effects() => new(Enum.GetValues<SoundCue>().Select(AudioLibrary.FileNameOf));

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_short_loud_enough_unclipped_and_starts_and_ends_on_silence(string name)
    {
        var (rate, s) = ReadWav(Path.Combine(Sounds, name + ".wav"));
        // Widened to int first, because Math.Abs of the short -32768 would overflow and throw.
        var peak = s.Max(v => Math.Abs((int)v));
        // The peak must lie between 6553, a fifth of full scale, and 32000, short of the 32767
        // limit. The length may run from 20 ms to 2.5 s, which at 22050 Hz is 441 to 55125
        // samples.
        Assert.InRange(peak, 32767 / 5, 32000);
        Assert.InRange(s.Length, rate / 50, rate * 5 / 2);
        // A sample far from zero at either end is a click when the effect starts or is cut off.
        Assert.InRange((int)s[0], -64, 64);
        Assert.InRange((int)s[^1], -64, 64);
    }

    [Fact]
    public void The_music_loop_is_about_a_minute_small_and_its_end_joins_its_start()
    {
        var path = Path.Combine(Sounds, AudioLibrary.MusicFile);
        // Compressed: the same minute as a 16-bit WAV would be 2.6 MB.
        Assert.InRange(new FileInfo(path).Length, 1, 700 * 1024);
        var (rate, s) = DecodedByRaylib(path);
        Assert.InRange(s.Length / (double)rate, 45, 75);
        Assert.InRange(s.Max(v => Math.Abs((int)v)), 32767 / 5, 32000);

        // The wrap from the last sample to the first is a step like any other in the loop.
        var steps = new int[s.Length - 1];
        for (var i = 0; i < steps.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        Assert.True(Math.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.999)], $"a jump of {Math.Abs(s[0] - s[^1])} where the loop wraps");
    }
}

public class PictureChoiceTests
{
    private static readonly string Images = Path.Combine(AppContext.BaseDirectory, "assets", "images");

    [Theory]
    [InlineData("icons/header/gold", 26, "icons/header/gold")]
    [InlineData("icons/header/gold", 64, "icons/header/gold")]
    [InlineData("icons/header/gold", 96, "icons/header/gold@2x")]
    [InlineData("icons/header/gold@2x", 40, "icons/header/gold@2x")]
    [InlineData("主页/city/city1", 600, "主页/city/city1")] // no 2x drawing: the picture itself
    [InlineData("icons/../../secret", 600, "icons/../../secret")] // refused later by PathOf, never widened here
    public void An_icon_drawn_larger_than_64_pixels_uses_its_128_pixel_drawing(string name, float pixels, string chosen) =>
        Assert.Equal(chosen, PictureLibrary.NameFor(Images, name, pixels));
}
