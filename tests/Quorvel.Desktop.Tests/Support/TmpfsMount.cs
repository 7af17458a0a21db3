using System.Diagnostics;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>
/// A small memory file system mounted for one test (a full disk, a read-only folder), unmounted
/// afterwards. Mounting needs root on Linux; <see cref="Possible"/> says whether it works here.
/// </summary>
public sealed class TmpfsMount : IDisposable
{
    private TmpfsMount(string path) => Path = path;

    public string Path { get; }

    private static readonly Lazy<string?> WhyNot = new(Probe);

    /// <summary>Null when a tmpfs can be mounted here, else why not.</summary>
    public static string? Unavailable => WhyNot.Value;

    public static TmpfsMount Mount(string path, string options)
    {
        Directory.CreateDirectory(path);
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", path);
        Assert.True(code == 0, "mount failed: " + output);
        return new TmpfsMount(path);
    }

    public void Remount(string options)
    {
        var (code, output) = Run("mount", "-o", "remount," + options, Path);
        Assert.True(code == 0, "remount failed: " + output);
    }

    /// <summary>Writes a file until the file system has no byte left.</summary>
    public void Fill()
    {
        using var stream = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[512];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
        }
        // Every last byte, block by block.
        try
        {
            while (true) stream.WriteByte(1);
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => Run("umount", "-l", Path);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts are a Linux facility";
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quorvel-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", dir);
            if (code != 0) return "mounting is not allowed here: " + output.Trim();
            Run("umount", dir);
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return "no mount command: " + e.Message;
        }
        finally
        {
            try { Directory.Delete(dir); } catch (IOException) { }
        }
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args[1..]) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}

/// <summary>A test that mounts a tmpfs (and, when asked, opens a window): skipped, saying why, where it cannot.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute(bool display = false)
    {
        if (TmpfsMount.Unavailable is { } why) Skip = why;
        else if (display && !DisplayFactAttribute.HasDisplay()) Skip = "needs a display (set DISPLAY or WAYLAND_DISPLAY, e.g. run under xvfb-run -a)";
    }
}
