using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Quorvel.Core;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Raylib_cs;

namespace Quorvel.Desktop;

// The frame benchmark: the game brought to a settled home screen through its own buttons, an
// element pressed if asked, frames timed until at least one throttled save has been written,
// then the window left at rest to see what it costs while the player is away.
internal sealed partial class DesktopHost
{
    // A save is written at most every four seconds; the measurement runs on until one came.
    private const double LongestWaitForSave = 10;

    // A folder without a save (or its backup) starts a new game, judged as one.
    private bool PlaysGivenSave => _options.BenchSaveSource is { } source
        && (File.Exists(Path.Combine(source, GameSaveFile.SaveName)) || File.Exists(Path.Combine(source, GameSaveFile.SaveName + ".bak")));

    private int Bench(FrameBench bench, GameApp app, FontLibrary fonts, Renderer renderer, DesktopPlatform platform, UiColor letterbox)
    {
        var root = app.Root;
        var input = new InputPump();
        (long Version, float Scale) noted = (-1, 0);
        double? firstFrame = null;
        bench.ChooseIndustry = !PlaysGivenSave;
        if (_options.BenchPressAtOnce) bench.PressAfterSeconds = 0;

        // The frames between the home screen's first and the measured run: the guides closing
        // and the first save's copy after them, the moments a player sees right after the start.
        var homeShown = false;
        var afterStart = new FrameSample(0, 0, "");
        FrameSample? firstCopyAfterGuide = null;
        while (true)
        {
            if (Raylib.WindowShouldClose()) return BenchStopped("the window was closed before the benchmark began");
            var t0 = Stopwatch.GetTimestamp();
            var paused = GC.GetTotalPauseDuration();
            var dt = Math.Clamp(Raylib.GetFrameTime(), 0, LongestFrame);
            // A copy handed over in the last frame is done before the presses below change the record.
            app.Context.GameSave?.AwaitCopy();
            var copies = app.Context.GameSave?.CopiesPaid ?? 0;
            var guides = bench.GuidesClosed;
            var ready = bench.Prepare(app, dt);
            if (bench.Failure != null) return BenchStopped(bench.Failure);
            // The benchmark's own presses (the start, the guides, the industry) run their rules here, before the frame's parts.
            var pressed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var parts = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"presses and their rules {pressed:0.0}, ")
                + DrawOnce(app, fonts, renderer, letterbox, dt, ref noted, first: firstFrame == null);
            firstFrame ??= FrameBench.SinceProcessStartMs();
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            parts += CollectorPause(paused);
            var copied = (app.Context.GameSave?.CopiesPaid ?? 0) != copies;
            if (homeShown)
            {
                var held = copied ? "a save's copy" : bench.GuidesClosed != guides ? "a guide closing" : "the settling home screen";
                if (ms > afterStart.WholeMs) afterStart = new FrameSample(double.NaN, ms, held + " (" + parts + ")");
                if (copied && bench.GuidesClosed > 0 && firstCopyAfterGuide == null)
                    firstCopyAfterGuide = new FrameSample(app.Context.GameSave!.LastCopyWaitMs, ms, "the first save's copy after the guides");
            }
            // The frame that first shows the home screen is the start press's, timed on its own.
            homeShown |= bench.StartToHomeMs != null;
            if (ready) break;
        }

        FrameSample? opened = null;
        if (_options.BenchOpenPath is { } path)
        {
            if (root.Find(path) is not { ActiveInHierarchy: true } element) return BenchStopped($"no shown element '{path}' to open");
            root.LayoutIfNeeded();
            root.Tap(element);
            opened = TimedFrame(app, fonts, renderer, letterbox, input, FramePacer.FrameSeconds, ref noted);
            // The opened screen settles (its atlas sizes, a toast) before it is measured.
            for (var i = 0; i < 30; i++) DrawOnce(app, fonts, renderer, letterbox, (float)FramePacer.FrameSeconds, ref noted);
        }

        var n = bench.Frames;
        var own = new List<double>(n);
        var whole = new List<double>(n);
        var replay = new List<double>(n);
        var changed = new List<double>();
        var captured = new List<UiDrawCommand>(root.DrawList().Count * 2);
        var passesBefore = root.LayoutPasses;
        var rebuildsBefore = fonts.AtlasRebuilds;
        var scissorsBefore = renderer.ScissorChanges;
        var savesBefore = _saves?.Writes ?? 0;
        var collectionsBefore = GC.CollectionCount(0);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        var previous = started;
        var longest = new FrameSample(0, 0, "");
        var saveFrames = new List<double>();
        // The writer finishes off the frame thread, possibly while the replay draws: a save counts
        // for the first frame that sees it, not only for a frame it finished within.
        var savesSeen = savesBefore;
        var copyFrames = new List<double>();

        for (var i = 0; i < n || (savesSeen == savesBefore && Stopwatch.GetElapsedTime(started).TotalSeconds < LongestWaitForSave); i++)
        {
            if (Raylib.WindowShouldClose()) return BenchStopped("the window was closed during the benchmark");
            var t0 = Stopwatch.GetTimestamp();
            // Game time follows the wall clock, replays included, so the header refreshes once a second as in play.
            var dt = Math.Min(Stopwatch.GetElapsedTime(previous, t0).TotalSeconds, LongestFrame);
            previous = t0;
            var passes = root.LayoutPasses;
            var rebuilds = fonts.AtlasRebuilds;
            var saves = savesSeen;
            var copies = app.Context.GameSave?.CopiesPaid ?? 0;
            var paused = GC.GetTotalPauseDuration();

            var frame = TimedFrame(app, fonts, renderer, letterbox, input, dt, ref noted);
            frame = frame with { Held = frame.Held + CollectorPause(paused) };
            var commands = root.DrawList();
            own.Add(frame.OwnMs);
            whole.Add(frame.WholeMs);
            if (root.LayoutPasses != passes) changed.Add(frame.OwnMs);
            savesSeen = _saves?.Writes ?? 0;
            var held = Held(root.LayoutPasses != passes, fonts.AtlasRebuilds != rebuilds, savesSeen != saves);
            if (savesSeen != saves) saveFrames.Add(frame.WholeMs);
            if ((app.Context.GameSave?.CopiesPaid ?? 0) != copies)
            {
                copyFrames.Add(frame.WholeMs);
                // The guides were closed before the measured run; their first save may come in it.
                if (firstCopyAfterGuide == null && bench.GuidesClosed > 0)
                    firstCopyAfterGuide = new FrameSample(app.Context.GameSave!.LastCopyWaitMs, frame.WholeMs, "the first save's copy after the guides");
            }
            if (frame.WholeMs > longest.WholeMs) longest = frame with { Held = held + " (" + frame.Held + ")" };

            captured.Clear();
            captured.AddRange(commands);
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var t3 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(captured, box, letterbox);
            Raylib.EndDrawing();
            replay.Add(Stopwatch.GetElapsedTime(t3).TotalMilliseconds);
        }

        var measured = new FrameBenchResult
        {
            Frames = own.Count,
            Source = PlaysGivenSave ? "a copy of the save in " + _options.BenchSaveSource
                : _options.BenchSaveSource is { } empty ? "a new game (no save in " + empty + ")" : "a new game",
            GivenSave = PlaysGivenSave,
            Opened = _options.BenchOpenPath,
            OpenFrame = opened,
            CompanyRows = FrameBench.CompanyRows(app),
            WindowWidth = Raylib.GetScreenWidth(),
            WindowHeight = Raylib.GetScreenHeight(),
            DrawCommands = captured.Count,
            Own = own,
            Whole = whole,
            Replay = replay,
            ChangedOwn = changed,
            Longest = longest,
            SaveFrames = saveFrames,
            CopyFrames = copyFrames,
            AfterStart = afterStart,
            FirstCopyAfterGuide = firstCopyAfterGuide,
            LongestCopyMs = app.Context.GameSave is { CopiesPaid: > 0 } save ? save.LongestCopyWaitMs : null,
            FirstFrameMs = firstFrame ?? double.NaN,
            StartToHomeMs = bench.StartToHomeMs,
            PeakMemoryBytes = FrameBench.PeakMemoryBytes(),
            LayoutPasses = root.LayoutPasses - passesBefore,
            AtlasRebuilds = fonts.AtlasRebuilds - rebuildsBefore,
            ScissorChanges = renderer.ScissorChanges - scissorsBefore,
            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore,
            Collections = GC.CollectionCount(0) - collectionsBefore,
        };

        // At rest: the game's own loop, as a player who walked away would leave it.
        var rest = MeasureRest(app, root, fonts, renderer, platform, letterbox);
        var result = measured with
        {
            RestCpuShare = rest.Game,
            BareCpuShare = rest.Bare,
            RestSeconds = rest.Seconds,
            BareFirstFrameMs = rest.BareFirstFrame,
            BarePeakMemoryBytes = rest.BarePeak,
            RestTurns = RestLoop.Turns,
            RestUpdates = RestLoop.Updates,
            RestDraws = RestLoop.Draws,
            RestThreads = RestThreads,
            RestKeptFrames = RestKept,
            RestSaves = RestSaves,
            // The high-water mark once more: the saves at rest count for the peak as much as those in the run.
            PeakMemoryBytes = FrameBench.PeakMemoryBytes(),
            MemoryAtEnd = FrameBench.MemoryNow(),
            FontAtlases = fonts.AtlasMemory(),
        };
        Console.Write(result.Format());
        Console.WriteLine(result.Json());
        return 0;
    }

    // What the rest's loop did and which threads spent its processor time, for the printed figures.
    private (int Turns, int Updates, int Draws) RestLoop;
    private IReadOnlyList<(string Thread, double Share)> RestThreads = [];
    private (int Whole, int Pieces, int Unchanged)? RestKept;
    private (int Writes, long Spliced, long InPlace) RestSaves;

    private (double Game, double? Bare, double Seconds, double? BareFirstFrame, long? BarePeak) MeasureRest(GameApp app, UiRoot root, FontLibrary fonts, Renderer renderer, DesktopPlatform platform, UiColor letterbox)
    {
        using var bare = StartBareWindow();
        // Both windows first settle (the bare one starts its runtime, the game's last toast goes);
        // on a loaded machine the bare window is given a little longer to show its first frame.
        Loop(app, root, fonts, renderer, platform, letterbox, restFor: 2);
        for (var i = 0; i < 8 && bare is { FirstFrameMs: null } && !bare.WaitForFirstFrame(TimeSpan.Zero); i++)
            Loop(app, root, fonts, renderer, platform, letterbox, restFor: 1);
        var seconds = _options.BenchRestSeconds;
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var selfBefore = self.TotalProcessorTime;
        var bareBefore = bare?.Cpu();
        var threadsBefore = FrameBench.ThreadTimes();
        var writesBefore = _saves?.Writes ?? 0;
        var splicedBefore = app.Context.GameSave?.SplicedBytes ?? 0;
        var inPlaceBefore = app.Context.GameSave?.LeftInPlaceBytes ?? 0;
        var cache = renderer.Cache;
        var cacheBefore = (cache?.WholeFrames ?? 0, cache?.PieceFrames ?? 0, cache?.UnchangedFrames ?? 0);
        var wall = Stopwatch.GetTimestamp();
        Loop(app, root, fonts, renderer, platform, letterbox, restFor: seconds);
        var elapsed = Stopwatch.GetElapsedTime(wall).TotalSeconds;
        RestLoop = _looped;
        RestKept = cache == null ? null : (cache.WholeFrames - cacheBefore.Item1, cache.PieceFrames - cacheBefore.Item2, cache.UnchangedFrames - cacheBefore.Item3);
        RestThreads = FrameBench.ThreadShares(threadsBefore, FrameBench.ThreadTimes(), elapsed);
        // The saves' writer has finished with the last one before its bytes are counted.
        app.Context.GameSave?.Flush();
        RestSaves = ((_saves?.Writes ?? 0) - writesBefore, (app.Context.GameSave?.SplicedBytes ?? 0) - splicedBefore, (app.Context.GameSave?.LeftInPlaceBytes ?? 0) - inPlaceBefore);
        self.Refresh();
        var game = (self.TotalProcessorTime - selfBefore).TotalSeconds / elapsed;
        var bareAfter = bare?.Cpu();
        double? bareShare = bareBefore is { } b0 && bareAfter is { } b1 ? (b1 - b0).TotalSeconds / elapsed : null;
        bare?.Close();
        return (game, bareShare, elapsed, bare?.FirstFrameMs, bare?.PeakMemoryBytes);
    }

    private BareWindowRun? StartBareWindow()
    {
        if (_options.BenchBareWindow is not { } program) return null;
        try
        {
            return BareWindowRun.Start(program, _options.BenchRestSeconds + 20);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.LogWarning(e, "The bare window could not be started: {Message}", e.Message);
            return null;
        }
    }

    /// <summary>One frame as in play: input, the tree's update, layout, the draw list and the swap.</summary>
    private static FrameSample TimedFrame(GameApp app, FontLibrary fonts, Renderer renderer, UiColor letterbox, InputPump input, double dt, ref (long Version, float Scale) noted)
    {
        var root = app.Root;
        var t0 = Stopwatch.GetTimestamp();
        // As in play: the last frame's save copy is done before this one's input and update.
        app.Context.GameSave?.AwaitCopy();
        var tc = Stopwatch.GetTimestamp();
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.Feed(root, box);
        root.Update((float)dt);
        app.Context.GameSave?.HandOver();
        var tu = Stopwatch.GetTimestamp();
        var commands = PrepareDraw(root, fonts, box.Scale, ref noted);
        var tl = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer.Draw(commands, box, letterbox);
        var t1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t2 = Stopwatch.GetTimestamp();
        return new FrameSample(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds,
            Parts(t0, tc, tu, tl, t1, t2));
    }

    /// <summary>One frame without input; says where its time went. The first frame also marks the start's last steps.</summary>
    private static string DrawOnce(GameApp app, FontLibrary fonts, Renderer renderer, UiColor letterbox, float dt, ref (long Version, float Scale) noted, bool first = false)
    {
        var root = app.Root;
        var t0 = Stopwatch.GetTimestamp();
        app.Context.GameSave?.AwaitCopy();
        var tc = Stopwatch.GetTimestamp();
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        root.Update(dt);
        if (first) StartSteps.Mark("update");
        app.Context.GameSave?.HandOver();
        var tu = Stopwatch.GetTimestamp();
        var commands = PrepareDraw(root, fonts, box.Scale, ref noted);
        if (first) StartSteps.Mark("layout");
        var tl = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer.Draw(commands, box, letterbox);
        if (first) StartSteps.Mark("drawn");
        var t1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t2 = Stopwatch.GetTimestamp();
        if (first) StartSteps.Mark("swapped");
        if (first) Console.WriteLine("start steps (ms since the process began): " + StartSteps.Summary());
        return Parts(t0, tc, tu, tl, t1, t2);
    }

    /// <summary>A frame's time by part: the wait for the save's copy, the update, layout and draw list, the draw calls, the swap.</summary>
    private static string Parts(long start, long copied, long updated, long listed, long drawn, long swapped)
    {
        static double Ms(long a, long b) => Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"copy wait {Ms(start, copied):0.0}, update {Ms(copied, updated):0.0}, layout and list {Ms(updated, listed):0.0}, draw {Ms(listed, drawn):0.0}, swap {Ms(drawn, swapped):0.0} ms");
    }

    /// <summary>
    /// The collector's pauses since <paramref name="before"/>: a collection stops the frame
    /// thread wherever it allocates, so its pause falls between the parts timed above.
    /// </summary>
    private static string CollectorPause(TimeSpan before)
    {
        var ms = (GC.GetTotalPauseDuration() - before).TotalMilliseconds;
        if (ms <= 0) return "";
        var last = GC.GetGCMemoryInfo(GCKind.Any);
        var kind = last.Generation == 2 ? (last.Concurrent ? "background generation 2" : "generation 2") : "generation " + last.Generation;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $", collector pauses {ms:0.0} ms (the last: {kind}{(last.Compacted ? ", compacting" : "")}, {last.PromotedBytes / 1048576.0:0.0} MB promoted, heap {last.HeapSizeBytes / 1048576.0:0.0} MB)");
    }

    private static string Held(bool layout, bool atlas, bool save)
    {
        var parts = new List<string>(3);
        if (save) parts.Add("a save");
        if (layout) parts.Add("a layout");
        if (atlas) parts.Add("an atlas rebuild");
        return parts.Count == 0 ? "nothing but drawing" : string.Join(", ", parts);
    }
}
