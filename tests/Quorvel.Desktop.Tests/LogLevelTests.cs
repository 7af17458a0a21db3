/*
 * Covers what FileConsoleLogger lets into its file, how large that file grows and what happens
 * when the disk is full. The logger takes a minimum level, a size limit and a function that opens
 * the file; the tests use that function to put FullDiskStream in the file's place. Two tests go
 * further: one runs the whole host with and without --verbose, the other fills a small real tmpfs.
 * The file is read back only after the logger is disposed.
 */
using Microsoft.Extensions.Logging;

namespace Quorvel.Desktop.Tests;

/// <summary>The log stays small in a long session and quiet about routine saves unless asked.</summary>
public class LogLevelTests
{
    [Fact]
    public void The_log_rolls_over_as_it_writes_keeping_one_earlier_file()
    {
        using var dir = new Support.TempFolder();
        var path = Path.Combine(dir.Path, FileConsoleLogger.FileName);
        const long limit = 10_000;

        // Each message is at least 43 characters, so 1,000 of them pass the 10,000 byte limit
        // several times over and the log has to roll more than once.
        using (var log = new FileConsoleLogger(dir.Path, TextWriter.Null, maxBytes: limit))
            for (var i = 0; i < 1_000; i++) log.LogWarning("Error saving game: line {Index} of a long session", i);

        // The 200 bytes leave room for the line that crosses the limit. The earlier file holds at
        // least the limit, so a roll comes only once the limit is reached, not ahead of it.
        Assert.InRange(new FileInfo(path).Length, 1, limit + 200);
        Assert.InRange(new FileInfo(path + ".old").Length, limit, limit + 200);
        Assert.Contains("line 999 ", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Routine_saves_are_logged_only_with_verbose(bool verbose)
    {
        using var dir = new Support.TempFolder();
        var console = new StringWriter();

        using (var log = new FileConsoleLogger(dir.Path, console, verbose ? LogLevel.Debug : LogLevel.Information))
        {
            log.LogDebug("Game saved successfully.");
            log.LogInformation("Screenshot written");
        }

        // Comparing with the flag checks both directions: the line must appear with Debug and must
        // be missing with Information.
        Assert.Equal(verbose, console.ToString().Contains("Game saved successfully.", StringComparison.Ordinal));
        Assert.Contains("Screenshot written", console.ToString());
        Assert.Equal(verbose, File.ReadAllText(Path.Combine(dir.Path, FileConsoleLogger.FileName)).Contains("Game saved", StringComparison.Ordinal));
    }

    [Fact]
    public void Verbose_is_a_flag_of_its_own()
    {
        // --verbose takes no value: if it did, it would swallow "--frames" and leave the 3 without
        // an option.
        Assert.True(HostOptions.TryParse(["--verbose", "--frames", "3"], "/tmp/q", out var o, out _));
        Assert.True(o.Verbose);
        Assert.Equal(3, o.Frames);
        Assert.True(HostOptions.TryParse([], "/tmp/q", out var plain, out _));
        Assert.False(plain.Verbose);
    }

    [DisplayFact]
    public void A_default_run_keeps_routine_saves_out_of_the_log()
    {
        using var dir = new Support.TempFolder();
        var script = dir.File("play.txt");
        File.WriteAllText(script, "wait 1\ntap 开始界面/主要按钮/开始游戏\nwait 5\nquit\n");

        var quiet = Support.HostProcess.Run("--data-dir", dir.File("data"), "--script", script);
        // The second run proves that the script really reaches a save; without it, the quiet run
        // could pass because nothing was saved. Its own data folder makes it start from a new game
        // as well.
        var verbose = Support.HostProcess.Run("--data-dir", dir.File("data2"), "--script", script, "--verbose");

        Assert.DoesNotContain("Game saved successfully.", quiet.Output);
        Assert.Contains("Game saved successfully.", verbose.Output);
    }

    /// <summary>
    /// A disk with no room left: writes are taken into the buffer, and every flush of them (the
    /// one after each line, the one a dispose makes) fails as a full disk does.
    /// </summary>
    private sealed class FullDiskStream : Stream
    {
        /// <summary>
        /// Only ever grows, so after the first byte written every later flush fails too.
        /// </summary>
        private long _pending;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Write(byte[] buffer, int offset, int count) => _pending += count;
        public override void Flush()
        {
            if (_pending > 0) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            // The flush comes first, so disposing a stream with bytes pending throws. The logger
            // therefore meets the error both after a line and while closing.
            if (disposing) Flush();
            base.Dispose(disposing);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    public void Lines_a_full_disk_refuses_are_dropped_and_never_thrown_on_the_way_out()
    {
        using var dir = new Support.TempFolder();
        var console = new StringWriter();
        var opened = 0;
        var log = new FileConsoleLogger(dir.Path, console, open: _ => { opened++; return new FullDiskStream(); });

        log.LogWarning("Error saving game: No space left on device");
        log.LogInformation("Settings could not be written");

        log.Dispose();
        log.Dispose();
        // Every line still reached the console, and each tried the file again.
        Assert.Contains("Error saving game", console.ToString());
        Assert.Contains("Settings could not be written", console.ToString());
        // Two lines make two opens: a stream that failed is not used for the next line, and
        // neither Dispose opens another.
        Assert.Equal(2, opened);
    }

    [Fact]
    public void Once_the_disk_has_room_again_the_next_line_reaches_the_file()
    {
        using var dir = new Support.TempFolder();
        var path = Path.Combine(dir.Path, FileConsoleLogger.FileName);
        var full = true;
        // The flag is read at each open, not once, so clearing it takes effect only because the
        // logger opens the file anew after a failure.
        using (var log = new FileConsoleLogger(dir.Path, TextWriter.Null,
                   open: p => full ? new FullDiskStream() : new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)))
        {
            log.LogWarning("lost to the full disk");
            full = false;
            log.LogWarning("written after room was made");
        }

        var text = File.ReadAllText(path);
        // A refused line is dropped, not held back and written later.
        Assert.DoesNotContain("lost to the full disk", text);
        Assert.Contains("written after room was made", text);
    }

    [Support.MountFact]
    public void On_a_real_full_disk_the_log_closes_without_an_error()
    {
        using var dir = new Support.TempFolder();
        using var disk = Support.TmpfsMount.Mount(dir.File("full"), "size=64k");
        var log = new FileConsoleLogger(disk.Path, TextWriter.Null);
        // Filled only after the logger exists, so it starts on a disk that still has room and runs
        // out while in use.
        disk.Fill();

        for (var i = 0; i < 200; i++) log.LogWarning("Error saving game: line {Index} on a full disk", i);
        // Closed by hand so the exception can be caught, and before the usings end: they unmount
        // the disk first and then delete the folder that holds it.
        var closing = Record.Exception(log.Dispose);

        Assert.Null(closing);
    }
}
