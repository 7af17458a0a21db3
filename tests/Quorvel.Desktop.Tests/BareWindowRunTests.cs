using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

/// <summary>How the benchmark starts its anchor window and reads what it says, from a build run through dotnet and from the published game.</summary>
public class BareWindowRunTests
{
    [Theory]
    // Run through the dotnet host: the same host starts the bare window's dll.
    [InlineData("bare/Quorvel.BareWindow.dll", "/usr/share/dotnet/dotnet", null, "/usr/share/dotnet/dotnet", "bare/Quorvel.BareWindow.dll|12")]
    [InlineData("bare/Quorvel.BareWindow.dll", @"C:\dotnet\dotnet.exe", null, @"C:\dotnet\dotnet.exe", "bare/Quorvel.BareWindow.dll|12")]
    // The published game is its own program: it must not be asked to run the dll.
    [InlineData("bare/Quorvel.BareWindow.dll", "/opt/quorvel/Quorvel.Desktop", null, "dotnet", "bare/Quorvel.BareWindow.dll|12")]
    [InlineData("bare/Quorvel.BareWindow.dll", "/opt/quorvel/Quorvel.Desktop", "/sdk/dotnet", "/sdk/dotnet", "bare/Quorvel.BareWindow.dll|12")]
    [InlineData("bare/Quorvel.BareWindow.DLL", null, "", "dotnet", "bare/Quorvel.BareWindow.DLL|12")]
    // A published bare window is started as it is, from either build.
    [InlineData("artifacts/bare/Quorvel.BareWindow", "/opt/quorvel/Quorvel.Desktop", null, "artifacts/bare/Quorvel.BareWindow", "12")]
    [InlineData("artifacts/bare/Quorvel.BareWindow", "/usr/share/dotnet/dotnet", null, "artifacts/bare/Quorvel.BareWindow", "12")]
    public void The_bare_window_is_started_by_a_host_that_runs_it(string program, string? processPath, string? hostPath, string file, string arguments)
    {
        var (f, a) = BareWindowRun.CommandFor(program, processPath, hostPath, 12);

        Assert.Equal(file, f);
        Assert.Equal(arguments, string.Join('|', a));
    }

    [Theory]
    [InlineData("first-frame-ms 157.3", 157.3)]
    [InlineData("first-frame-ms   88  ", 88.0)]
    [InlineData("first-frame-ms 0", null)]
    [InlineData("first-frame-ms -5", null)]
    [InlineData("first-frame-ms NaN", null)]
    [InlineData("first-frame-ms Infinity", null)]
    [InlineData("first-frame-ms 1e308", null)]
    [InlineData("first-frame-ms 99999999999", null)]
    [InlineData("first-frame-ms 1,5", null)]
    [InlineData("first-frame-ms ", null)]
    [InlineData("FIRST-FRAME-MS 10", null)]
    [InlineData("INFO: raylib says hello", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_a_well_formed_first_frame_line_gives_a_figure(string? line, double? expected)
    {
        Assert.Equal(expected, BareWindowRun.ReadFirstFrame(line));
    }

    [Fact]
    public void A_huge_line_gives_no_figure()
    {
        Assert.Null(BareWindowRun.ReadFirstFrame(BareWindowRun.FirstFrameLine + new string('9', 1 << 20)));
    }
}
