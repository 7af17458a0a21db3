using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The start builds the scene beside the window's opening and loads each picture when a frame
/// first needs it, scaled to its place: what the player sees must not suffer for it.
/// </summary>
public class StartWindowTests
{
    // The logo's box on the start screen's 540 × 960 canvas.
    private const float LogoX = 80, LogoY = 140, LogoW = 380, LogoH = 96;

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_logo_shows_in_its_box_at_the_window_size_and_in_fullscreen(bool fullscreen)
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        if (fullscreen) File.WriteAllText(Path.Combine(data, "settings.json"), """{"Fullscreen": true}""");
        var shot = dir.File("start.png");

        var run = HostProcess.Run("--data-dir", data, "--frames", "30", "--screenshot", shot, "--verbose");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var image = PngImage.Read(shot);
        if (fullscreen) Assert.True(image.Width > 540, $"not fullscreen: {image.Width} × {image.Height}");
        var scale = Math.Min(image.Width / 540f, image.Height / 960f);
        var ox = (image.Width - 540 * scale) / 2;
        var oy = (image.Height - 960 * scale) / 2;
        int x0 = (int)(ox + LogoX * scale), y0 = (int)(oy + LogoY * scale);
        int x1 = (int)(ox + (LogoX + LogoW) * scale), y1 = (int)(oy + (LogoY + LogoH) * scale);
        int inside = 0, all = 0, orangeAbove = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            all++;
            if (Orange(image[x, y])) inside++;
        }
        // Above the box is the plain background: a logo drawn at its own size, unscaled, would spill there.
        for (var y = (int)oy; y < y0 - 2; y++)
        for (var x = x0; x < x1; x++)
            if (Orange(image[x, y])) orangeAbove++;
        Assert.True(inside > all / 8, $"the logo's orange covers {inside} of {all} pixels of its box");
        Assert.Equal(0, orangeAbove);

        // The start's steps are logged once, the window's opening before the first frame.
        var steps = File.ReadAllLines(Path.Combine(data, "quorvel.log")).Where(l => l.Contains("Start steps", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(steps);
        Assert.True(line.IndexOf("window ", StringComparison.Ordinal) is > 0 and var w && w < line.IndexOf("first frame", StringComparison.Ordinal), line);
    }

    // The window opens before settings.json is read: a file that asks for multisampling gets the
    // window opened again with it, and a broken one is still reported in the log, once.
    [DisplayTheory]
    [InlineData("""{"Multisampling": true}""", null)]
    [InlineData("""{"Multisampling": tru""", "Settings file could not be read")]
    public void A_settings_file_read_beside_the_window_still_shapes_the_window_and_is_reported(string file, string? warning)
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), file);
        var shot = dir.File("start.png");

        var run = HostProcess.Run("--data-dir", data, "--frames", "30", "--screenshot", shot, "--verbose");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var image = PngImage.Read(shot);
        var orange = 0;
        for (var y = 0; y < image.Height; y += 2)
        for (var x = 0; x < image.Width; x += 2)
            if (Orange(image[x, y])) orange++;
        Assert.True(orange > 100, $"the start screen's logo is not drawn ({orange} orange pixels)");
        var log = File.ReadAllLines(Path.Combine(data, "quorvel.log"));
        Assert.Equal(warning == null ? 0 : 1, log.Count(l => l.Contains("Settings file could not be", StringComparison.Ordinal)));
        if (warning != null) Assert.Contains(log, l => l.Contains(warning, StringComparison.Ordinal));
        // The window was opened once, or again when multisampling was asked for and read.
        var steps = Assert.Single(log, l => l.Contains("Start steps", StringComparison.Ordinal));
        Assert.Equal(warning == null ? 2 : 1, System.Text.RegularExpressions.Regex.Count(steps, @"(^|, |\): )window [0-9]"));
        var kept = File.ReadAllText(Path.Combine(data, "settings.json"));
        // A broken file is left as the player wrote it; a sound one keeps the player's choice.
        if (warning != null) Assert.Equal(file, kept);
        else Assert.Matches("\"Multisampling\":\\s*true", kept);
    }

    private static bool Orange((byte R, byte G, byte B) c) => c.R > 200 && c.G is > 120 and < 200 && c.B < 100;
}
