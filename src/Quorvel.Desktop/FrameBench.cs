using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Desktop;

/// <summary>
/// The frame benchmark's two halves that need no window: bringing a new game to a steady home
/// screen through its own buttons, and turning the timings into the printed figures.
/// </summary>
internal sealed class FrameBench
{
    /// <summary>Give up when the home screen has not settled after this long (a broken start or a stuck pop-up).</summary>
    public const float PrepareTimeout = 30;

    /// <summary>Seconds on the ready start screen before the start press, as a player reads it.</summary>
    public const float StartScreenSeconds = 2;

    /// <summary>Seconds on the ready start screen before the start press in this run (0: pressed at once).</summary>
    public float PressAfterSeconds { get; set; } = StartScreenSeconds;

    // Frames drawn on the settled screen before measuring, so every atlas size is built.
    private const int SettleFrames = 30;

    private const string StartButton = "主要按钮/开始游戏";
    private static readonly string[] GuideButtons = ["面板/下一步", "面板/关闭", "关闭按钮"];

    private int _settled;
    private bool _industryChosen;
    private float _preparing;
    private long _startPressed;
    private float _onStart;

    /// <summary>The files the rest's saves wrote, and the bytes of them copied from the save before rather than written anew.</summary>
    public (int Writes, long Spliced, long InPlace) RestSaves { get; init; }

    /// <summary>From the press of the start button to the first frame with the home screen shown and built.</summary>
    public double? StartToHomeMs { get; private set; }

    public FrameBench(int frames) => Frames = frames;

    public int Frames { get; }

    /// <summary>A new game is moved to the industry with the most companies; a given save keeps its own.</summary>
    public bool ChooseIndustry { get; set; } = true;

    /// <summary>Presses that closed a guide or pop-up on the way to the measured screen.</summary>
    public int GuidesClosed { get; private set; }

    /// <summary>What went wrong while preparing, once it has.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// One step towards the home screen with its company list and nothing over it, taken before
    /// the frame's update; true once it has stayed that way long enough to measure.
    /// </summary>
    public bool Prepare(GameApp app, float dt)
    {
        _preparing += dt;
        if (_preparing > PrepareTimeout)
        {
            Failure ??= $"the home screen did not settle within {PrepareTimeout} s";
            return false;
        }

        var root = app.Root;
        if (app.GameRoot is { } start && start.Element.ActiveInHierarchy)
        {
            _settled = 0;
            // The start button is bound once the login has answered.
            if (start.StartupDone) _onStart += dt;
            // A player reads the start screen before pressing; the game readies its save reader meanwhile.
            if (start.StartupDone && _onStart >= PressAfterSeconds && start.Element.Find(StartButton) is { ActiveInHierarchy: true } button)
            {
                _startPressed = Stopwatch.GetTimestamp();
                root.Tap(button);
            }
            return false;
        }
        if (app.Home is not { IsShown: true } home || app.Context.Player is not { } player)
        {
            _settled = 0;
            return false;
        }
        // Prepare runs before the frame's update: the first call that sees the home screen built
        // comes after the frame that built and drew it.
        if (StartToHomeMs == null && _startPressed != 0) StartToHomeMs = Stopwatch.GetElapsedTime(_startPressed).TotalMilliseconds;
        if (app.PopFrm?.Topmost is { } popup)
        {
            _settled = 0;
            // The guides are closed the way a player closes them, so they count as read.
            var next = GuideButtons.Select(popup.Find).FirstOrDefault(b => b is { ActiveInHierarchy: true, Button: not null });
            if (next != null) root.Tap(next);
            else app.PopFrm.Close(popup);
            GuidesClosed++;
            return false;
        }
        // Chosen once: counted again on every settling frame, the benchmark's own allocations
        // set off a collection inside the frames it measures.
        if (ChooseIndustry && !_industryChosen)
        {
            _industryChosen = true;
            if (BusiestIndustry(app) is { } busiest && busiest != player.ProfessionCategory)
            {
                _settled = 0;
                player.ProfessionCategory = busiest;
                home.UpdateCityAndProfession();
                return false;
            }
        }
        // The welcome toast lives a second; the measured screen shows none.
        if (root.Find(GameApp.ToastsName) is { } toasts && toasts.Children.Any(t => t.ActiveSelf))
        {
            _settled = 0;
            return false;
        }
        return ++_settled >= SettleFrames;
    }

    /// <summary>The home screen's company rows as laid out now.</summary>
    public static int CompanyRows(GameApp app) =>
        app.Home?.Element.Find("产业列表/内容/Viewport/Content")?.Children.Count(c => c.ActiveSelf) ?? 0;

    /// <summary>The industry with the most company types; the current one wins a tie.</summary>
    private static int? BusiestIndustry(GameApp app)
    {
        var list = app.Context.ProfessionList;
        if (list == null || list.Count == 0) return null;
        var counts = new Dictionary<int, int>();
        foreach (var type in list) counts[type.Trade] = counts.GetValueOrDefault(type.Trade) + 1;
        var current = app.Context.Player?.ProfessionCategory ?? 0;
        var best = counts.TryGetValue(current, out var n) ? (current, n) : (0, 0);
        foreach (var (trade, count) in counts.OrderBy(kv => kv.Key))
            if (count > best.Item2) best = (trade, count);
        return best.Item1 == 0 ? null : best.Item1;
    }

    /// <summary>The median of a sample: the middle value, or the mean of the two middle values.</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = Sorted(values);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Nearest-rank percentile: the smallest value that at least p % of the sample does not exceed.</summary>
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = Sorted(values);
        var rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static double[] Sorted(IReadOnlyList<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    /// <summary>Peak resident memory of this process in bytes: the kernel's high-water mark where there is one.</summary>
    public static long PeakMemoryBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (StatusBytes(line, "VmHWM:") is { } peak) return peak;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    /// <summary>
    /// Where the resident memory is now, from the kernel's own counts (zero where it keeps
    /// none), with what the managed heap has committed and what its last collection left in it.
    /// </summary>
    public static MemoryParts MemoryNow()
    {
        long anon = 0, file = 0, shared = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (StatusBytes(line, "RssAnon:") is { } a) anon = a;
                else if (StatusBytes(line, "RssFile:") is { } f) file = f;
                else if (StatusBytes(line, "RssShmem:") is { } s) shared = s;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        return new MemoryParts(anon, file, shared, info.TotalCommittedBytes, info.HeapSizeBytes - info.FragmentedBytes);
    }

    /// <summary>The bytes of a "Key:   123 kB" line of /proc/self/status, or null for another line.</summary>
    private static long? StatusBytes(string line, string key)
    {
        if (!line.StartsWith(key, StringComparison.Ordinal)) return null;
        var kb = line[key.Length..].Trim().Split(' ')[0];
        return long.TryParse(kb, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v * 1024 : null;
    }

    /// <summary>Processor time of each of this process's threads so far, in clock ticks, by thread id with its name.</summary>
    public static Dictionary<int, (string Name, long Ticks)> ThreadTimes()
    {
        var times = new Dictionary<int, (string, long)>();
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var tid)) continue;
                try
                {
                    var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    // The name sits in brackets and may hold spaces; the fields after it are fixed.
                    var open = stat.IndexOf('(');
                    var close = stat.LastIndexOf(')');
                    if (open < 0 || close < open) continue;
                    var fields = stat[(close + 2)..].Split(' ');
                    if (fields.Length < 13) continue;
                    var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                    times[tid] = (stat[(open + 1)..close], ticks);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
                {
                    // A thread that ended meanwhile.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return times;
    }

    /// <summary>Each thread name's share of one core between two readings, largest first; threads of one name add up.</summary>
    public static IReadOnlyList<(string Thread, double Share)> ThreadShares(Dictionary<int, (string Name, long Ticks)> before, Dictionary<int, (string Name, long Ticks)> after, double seconds)
    {
        // The kernel counts in clock ticks of a hundredth of a second on Linux.
        const double TicksPerSecond = 100;
        if (seconds <= 0) return [];
        return after
            .Select(kv => (kv.Value.Name, Ticks: kv.Value.Ticks - (before.TryGetValue(kv.Key, out var b) && b.Name == kv.Value.Name ? b.Ticks : 0)))
            .Where(t => t.Ticks > 0)
            .GroupBy(t => t.Name)
            .Select(g => (g.Key, g.Sum(t => t.Ticks) / TicksPerSecond / seconds))
            .OrderByDescending(t => t.Item2)
            .ToList();
    }

    /// <summary>Milliseconds since this process started.</summary>
    public static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}

/// <summary>What one benchmark run measured, in milliseconds unless named otherwise.</summary>
internal sealed record FrameBenchResult
{
    public const double OwnMedianBudget = 1;
    public const double OwnP99Budget = 3;
    public const double RatioBudget = 1.3;

    // The start, memory and rest budgets are ratios to the bare raylib window measured in the
    // same run, so they hold on a loaded machine as on a quiet one.
    public const double FirstFrameRatioBudget = 1.3;
    public const double NewGameMemoryRatioBudget = 1.3;
    public const double GivenSaveMemoryRatioBudget = 1.6;
    public const double RestShareRatioBudget = 0.03;

    /// <summary>No frame longer than one at 60 a second, and the record's copy for the writer a small part of one.</summary>
    public const double LongestFrameBudget = 16;
    public const double RecordCopyBudget = 2;

    /// <summary>What was played: a new game, or a copy of a given save.</summary>
    public string Source { get; init; } = "a new game";

    /// <summary>The element pressed before measuring, and the frame that showed what it opened.</summary>
    public string? Opened { get; init; }
    public FrameSample? OpenFrame { get; init; }

    /// <summary>The longest whole frame of the measured run and what it held.</summary>
    public FrameSample Longest { get; init; } = new(0, 0, "");

    /// <summary>Whole-frame times of the frames that wrote a save.</summary>
    public IReadOnlyList<double> SaveFrames { get; init; } = [];

    /// <summary>Processor time over wall time while at rest on the measured screen: 1 is one whole core.</summary>
    public double RestCpuShare { get; init; } = double.NaN;

    /// <summary>The same for the bare raylib window over the same seconds, when one ran.</summary>
    public double? BareCpuShare { get; init; }

    /// <summary>The bare window's own start to first frame and peak memory, when one ran.</summary>
    public double? BareFirstFrameMs { get; init; }
    public long? BarePeakMemoryBytes { get; init; }

    /// <summary>Whole-frame times of the frames that made the record's copy for the writer.</summary>
    public IReadOnlyList<double> CopyFrames { get; init; } = [];

    /// <summary>The longest frame between the home screen's first frame and the measured run (guides closing, the first saves).</summary>
    public FrameSample AfterStart { get; init; } = new(double.NaN, 0, "");

    /// <summary>The frame of the first save's copy after the guides were closed: its copy's time as own work, and the whole frame.</summary>
    public FrameSample? FirstCopyAfterGuide { get; init; }

    /// <summary>The longest of the record's copies for the writer over the whole run.</summary>
    public double? LongestCopyMs { get; init; }

    /// <summary>Whether a given save was played (its memory budget is the larger one).</summary>
    public bool GivenSave { get; init; }
    public double RestSeconds { get; init; }

    /// <summary>The rest's turns of the frame loop, the tree's updates and the frames drawn in them.</summary>
    public int RestTurns { get; init; }
    public int RestUpdates { get; init; }
    public int RestDraws { get; init; }

    /// <summary>Which threads spent the rest's processor time: each name's share of one core.</summary>
    public IReadOnlyList<(string Thread, double Share)> RestThreads { get; init; } = [];

    /// <summary>Of the rest's frames, those drawn whole, in pieces and shown unchanged; null when frames are not kept.</summary>
    public (int Whole, int Pieces, int Unchanged)? RestKeptFrames { get; init; }

    /// <summary>The files the rest's saves wrote, and the bytes of them copied from the save before rather than written anew.</summary>
    public (int Writes, long Spliced, long InPlace) RestSaves { get; init; }

    /// <summary>From the press of the start button to the first frame with the home screen built.</summary>
    public double? StartToHomeMs { get; init; }
    public const double StartToHomeBudget = 100;

    public required int Frames { get; init; }
    public required int CompanyRows { get; init; }
    public required int WindowWidth { get; init; }
    public required int WindowHeight { get; init; }
    public required int DrawCommands { get; init; }
    public required IReadOnlyList<double> Own { get; init; }
    public required IReadOnlyList<double> Whole { get; init; }
    public required IReadOnlyList<double> Replay { get; init; }

    /// <summary>Own work of the frames in which the tree had changed (the once-a-second refresh).</summary>
    public required IReadOnlyList<double> ChangedOwn { get; init; }
    public required double FirstFrameMs { get; init; }
    public required long PeakMemoryBytes { get; init; }

    /// <summary>The font's atlases at the end of the run: how many, and their textures' bytes.</summary>
    public (int Count, long TextureBytes) FontAtlases { get; init; }

    /// <summary>The resident memory by kind at the end of the run.</summary>
    public MemoryParts MemoryAtEnd { get; init; }
    public required int LayoutPasses { get; init; }
    public required int AtlasRebuilds { get; init; }

    /// <summary>Over the tree's frames and their replays together.</summary>
    public required long ScissorChanges { get; init; }
    public required long AllocatedBytes { get; init; }
    public required int Collections { get; init; }

    public double Ratio => FrameBench.Median(Whole) / FrameBench.Median(Replay);

    /// <summary>The longest frame of the whole run after the start press: the measured frames and those before them.</summary>
    public double LongestAfterStartMs => Math.Max(Longest.WholeMs, AfterStart.WholeMs);

    /// <summary>Each goal's figure beside its anchor or budget, in a fixed order.</summary>
    public IReadOnlyList<FrameGoal> Goals()
    {
        var peakMb = PeakMemoryBytes / (1024.0 * 1024.0);
        double? barePeakMb = BarePeakMemoryBytes is { } b ? b / (1024.0 * 1024.0) : null;
        return
        [
            FrameGoal.AgainstAnchor("startToFirstFrame", "ms", FirstFrameMs, BareFirstFrameMs, FirstFrameRatioBudget),
            FrameGoal.AgainstAnchor("peakMemory", "MB", peakMb, barePeakMb, GivenSave ? GivenSaveMemoryRatioBudget : NewGameMemoryRatioBudget),
            FrameGoal.AgainstAnchor("restShare", "of one core", RestCpuShare, BareCpuShare, RestShareRatioBudget),
            FrameGoal.Within("longestFrame", "ms", LongestAfterStartMs, LongestFrameBudget),
            FrameGoal.Within("recordCopy", "ms", LongestCopyMs, RecordCopyBudget),
            FrameGoal.Within("startPressToHome", "ms", StartToHomeMs, StartToHomeBudget),
        ];
    }

    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var ownMedian = FrameBench.Median(Own);
        var ownP99 = FrameBench.Percentile(Own, 99);
        var peakMb = PeakMemoryBytes / (1024.0 * 1024.0);
        sb.AppendLine(c, $"Quorvel frame benchmark: {Frames} frames of the home screen ({CompanyRows} companies, {DrawCommands} draw commands), window {WindowWidth}x{WindowHeight}");
        sb.AppendLine(c, $"played: {Source}{(Opened != null ? ", opened " + Opened : "")}");
        sb.AppendLine("                        median       p99   budget");
        sb.AppendLine(c, $"own work (a)         {Ms(ownMedian)} {Ms(ownP99)}   median <= {OwnMedianBudget} ms, p99 <= {OwnP99Budget} ms  {Verdict(ownMedian <= OwnMedianBudget && ownP99 <= OwnP99Budget)}");
        sb.AppendLine(c, $"whole frame (b)      {Ms(FrameBench.Median(Whole))} {Ms(FrameBench.Percentile(Whole, 99))}");
        sb.AppendLine(c, $"replay only (c)      {Ms(FrameBench.Median(Replay))} {Ms(FrameBench.Percentile(Replay, 99))}");
        sb.AppendLine(c, $"ratio (b)/(c)        {Ratio,9:0.000}              <= {RatioBudget}  {Verdict(Ratio <= RatioBudget)}");
        sb.AppendLine(c, $"whole frame (d)      {Ms(FrameBench.Median(Whole))} {Ms(FrameBench.Percentile(Whole, 99))}   max {Longest.WholeMs:0.000} ms");
        sb.AppendLine(c, $"longest frame (e)    {Longest.WholeMs,9:0.000} ms, own work {Longest.OwnMs:0.000} ms, held {Longest.Held}");
        var saves = SaveFrames.Count == 0 ? "none written" : string.Create(c, $"{SaveFrames.Count}, whole frame median {FrameBench.Median(SaveFrames):0.000} ms, max {SaveFrames.Max():0.000} ms");
        sb.AppendLine(c, $"frames with a save   {saves}");
        if (OpenFrame is { } open) sb.AppendLine(c, $"opening frame        {open.WholeMs,9:0.000} ms whole, own work {open.OwnMs:0.000} ms");
        var goals = Goals();
        var bare = BareCpuShare is { } b ? string.Create(c, $", bare raylib window {b * 100:0.0} %") : ", bare raylib window not run";
        sb.AppendLine(c, $"at rest (f)          {RestCpuShare * 100,8:0.00} % of one core over {RestSeconds:0} s{bare}   {goals[2].Describe()}");
        var kept = RestKeptFrames is { } k ? string.Create(c, $" ({k.Whole} whole, {k.Pieces} in pieces, {k.Unchanged} unchanged)") : " (frames not kept)";
        sb.AppendLine(c, $"  the rest's loop    {RestTurns} turns, {RestUpdates} updates, {RestDraws} frames drawn{kept}");
        if (RestThreads.Count > 0)
            sb.AppendLine(c, $"  its threads        {string.Join(", ", RestThreads.Take(8).Select(t => string.Create(c, $"{t.Thread} {t.Share * 100:0.00} %")))}");
        sb.AppendLine(c, $"  its saves          {RestSaves.Writes} files written, {RestSaves.Spliced / 1e6:0.0} MB of them copied from the save before, {RestSaves.InPlace / 1e6:0.0} MB left standing in the older save written over");
        if (StartToHomeMs is { } toHome) sb.AppendLine(c, $"start press to home  {toHome,9:0} ms           {goals[5].Describe()}");
        var bareStart = BareFirstFrameMs is { } bs ? string.Create(c, $", bare raylib window {bs:0} ms") : "";
        sb.AppendLine(c, $"start to first frame {FirstFrameMs,9:0} ms{bareStart}   {goals[0].Describe()}");
        var barePeak = BarePeakMemoryBytes is { } bp ? string.Create(c, $", bare raylib window {bp / (1024.0 * 1024.0):0.0} MB") : "";
        sb.AppendLine(c, $"peak memory          {peakMb,9:0.0} MB{barePeak}   {goals[1].Describe()}");
        sb.AppendLine(c, $"after the start      longest frame {AfterStart.WholeMs:0.000} ms, held {AfterStart.Held}; longest of the run {LongestAfterStartMs:0.000} ms   {goals[3].Describe()}");
        var firstCopy = FirstCopyAfterGuide is { } fc ? string.Create(c, $"first after the guides {fc.OwnMs:0.000} ms in a frame of {fc.WholeMs:0.000} ms; ") : "none after the guides; ";
        var copyMax = CopyFrames.Count == 0 ? "" : string.Create(c, $", their frames max {CopyFrames.Max():0.000} ms");
        sb.AppendLine(c, $"record copies        {firstCopy}longest {(LongestCopyMs is { } lc ? lc.ToString("0.000", c) + " ms" : "none")}{copyMax}   {goals[4].Describe()}");
        var changed = ChangedOwn.Count == 0 ? "" : string.Create(c, $", their own work median {FrameBench.Median(ChangedOwn):0.000} ms, max {ChangedOwn.Max():0.000} ms");
        sb.AppendLine(c, $"tree changes         {ChangedOwn.Count} frames, {LayoutPasses} layout passes{changed}");
        sb.AppendLine(c, $"atlas rebuilds       {AtlasRebuilds}; {FontAtlases.Count} atlases at the end, their textures {FontAtlases.TextureBytes / 1024.0:0} KB");
        sb.AppendLine(c, $"scissor changes      {ScissorChanges / (2.0 * Frames):0.0} per frame");
        sb.AppendLine(c, $"allocated            {AllocatedBytes / (double)Frames:0} B per frame, {Collections} collections");
        var m = MemoryAtEnd;
        sb.AppendLine(c, $"resident at the end  anonymous {Mb(m.Anonymous):0.0} MB (the managed heap commits {Mb(m.ManagedCommitted):0.0}, of which its last collection left {Mb(m.ManagedLive):0.0} in use), file pages {Mb(m.File):0.0} MB, shared {Mb(m.Shared):0.0} MB");
        return sb.ToString();

        static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

        static string Ms(double v) => string.Create(CultureInfo.InvariantCulture, $"{v,6:0.000} ms");
        static string Verdict(bool ok) => ok ? "ok" : "OVER";
    }

    /// <summary>Every figure on one line of JSON, for tools to read; times in milliseconds, shares of one core.</summary>
    public string Json()
    {
        var figures = new Dictionary<string, object?>
        {
            ["frames"] = Frames,
            ["source"] = Source,
            ["opened"] = Opened,
            ["companyRows"] = CompanyRows,
            ["drawCommands"] = DrawCommands,
            ["window"] = new[] { WindowWidth, WindowHeight },
            ["ownMedianMs"] = Finite(FrameBench.Median(Own)),
            ["ownP99Ms"] = Finite(FrameBench.Percentile(Own, 99)),
            ["wholeMedianMs"] = Finite(FrameBench.Median(Whole)),
            ["wholeP99Ms"] = Finite(FrameBench.Percentile(Whole, 99)),
            ["wholeMaxMs"] = Longest.WholeMs,
            ["replayMedianMs"] = Finite(FrameBench.Median(Replay)),
            ["replayP99Ms"] = Finite(FrameBench.Percentile(Replay, 99)),
            ["ratio"] = Finite(Ratio),
            ["longestFrameMs"] = Longest.WholeMs,
            ["longestFrameOwnMs"] = Longest.OwnMs,
            ["longestFrameHeld"] = Longest.Held,
            ["saveFrames"] = SaveFrames.Count,
            ["saveFrameMaxMs"] = SaveFrames.Count == 0 ? null : SaveFrames.Max(),
            ["openFrameMs"] = OpenFrame?.WholeMs,
            ["openFrameOwnMs"] = OpenFrame?.OwnMs,
            ["restCpuShare"] = Finite(RestCpuShare),
            ["bareWindowCpuShare"] = BareCpuShare,
            ["restSeconds"] = RestSeconds,
            ["firstFrameMs"] = Finite(FirstFrameMs),
            ["bareWindowFirstFrameMs"] = BareFirstFrameMs,
            ["startToHomeMs"] = StartToHomeMs,
            ["peakMemoryMb"] = PeakMemoryBytes / (1024.0 * 1024.0),
            ["bareWindowPeakMemoryMb"] = BarePeakMemoryBytes is { } bp ? bp / (1024.0 * 1024.0) : null,
            ["afterStartLongestFrameMs"] = AfterStart.WholeMs,
            ["afterStartLongestFrameHeld"] = AfterStart.Held,
            ["firstCopyAfterGuideMs"] = FirstCopyAfterGuide?.OwnMs,
            ["firstCopyAfterGuideFrameMs"] = FirstCopyAfterGuide?.WholeMs,
            ["longestCopyMs"] = LongestCopyMs,
            ["copyFrameMaxMs"] = CopyFrames.Count == 0 ? null : CopyFrames.Max(),
            ["goals"] = Goals().ToDictionary(g => g.Name, g => (object?)g.Figures()),
            ["changedFrames"] = ChangedOwn.Count,
            ["layoutPasses"] = LayoutPasses,
            ["atlasRebuilds"] = AtlasRebuilds,
            ["scissorChangesPerFrame"] = ScissorChanges / (2.0 * Math.Max(1, Frames)),
            ["allocatedBytesPerFrame"] = AllocatedBytes / (double)Math.Max(1, Frames),
            ["collections"] = Collections,
            ["residentAnonymousMb"] = MemoryAtEnd.Anonymous / (1024.0 * 1024.0),
            ["residentFileMb"] = MemoryAtEnd.File / (1024.0 * 1024.0),
            ["managedCommittedMb"] = MemoryAtEnd.ManagedCommitted / (1024.0 * 1024.0),
            ["managedLiveMb"] = MemoryAtEnd.ManagedLive / (1024.0 * 1024.0),
        };
        return FigureJson.Write(figures);

        static double? Finite(double v) => double.IsFinite(v) ? v : null;
    }
}

/// <summary>
/// One goal of the frame benchmark: a figure against a ratio of its anchor (the bare raylib
/// window in the same run), or against a budget of its own. Without its anchor or its figure a
/// goal is not judged, never passed.
/// </summary>
internal sealed record FrameGoal(string Name, string Unit, double? Figure, double? Anchor, double Budget, bool IsRatio)
{
    public static FrameGoal AgainstAnchor(string name, string unit, double? figure, double? anchor, double ratioBudget) =>
        new(name, unit, Clean(figure), Clean(anchor), ratioBudget, true);

    public static FrameGoal Within(string name, string unit, double? figure, double budget) => new(name, unit, Clean(figure), null, budget, false);

    private static double? Clean(double? v) => v is { } x && double.IsFinite(x) ? x : null;

    /// <summary>The figure over its anchor; null without both or with an anchor of nothing.</summary>
    public double? Ratio => IsRatio && Figure is { } f && Anchor is { } a && a > 0 ? f / a : null;

    /// <summary>Met, missed, or null when it could not be judged.</summary>
    public bool? Met => IsRatio ? Ratio is { } r ? r <= Budget : null : Figure is { } f ? f <= Budget : null;

    public string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        var verdict = Met switch { true => "ok", false => "OVER", null => IsRatio ? "no anchor" : "not measured" };
        return IsRatio
            ? string.Create(c, $"ratio {(Ratio is { } r ? r.ToString("0.00", c) : "-")} <= {Budget}x the bare window  {verdict}")
            : string.Create(c, $"<= {Budget} {Unit}  {verdict}");
    }

    public Dictionary<string, object?> Figures()
    {
        var figures = new Dictionary<string, object?> { ["figure"] = Figure };
        if (IsRatio)
        {
            figures["anchor"] = Anchor;
            figures["ratio"] = Ratio;
            figures["ratioBudget"] = Budget;
        }
        else figures["budget"] = Budget;
        figures["unit"] = Unit;
        figures["met"] = Met;
        return figures;
    }
}

/// <summary>One timed frame: own work (update, layout, draw calls), the whole frame with the swap, and what it held.</summary>
internal sealed record FrameSample(double OwnMs, double WholeMs, string Held);

/// <summary>Resident memory by kind, in bytes; the managed heap's figures are the collector's own.</summary>
internal readonly record struct MemoryParts(long Anonymous, long File, long Shared, long ManagedCommitted, long ManagedLive);
