using Quorvel.Model;
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.LongPlay;

/// <summary>
/// A player that never reads the screen: it taps a random shown button of whatever is on top
/// (the video, the topmost pop-up, or the open page with the home screen and its menu), now and
/// then types into a shown field, taps beside a pop-up or presses Escape, and lets a few
/// seconds of the day clock run between taps. What its taps did is counted from the record.
/// </summary>
public sealed class LongPlayer
{
    private const int TraceLength = 40;

    private static readonly string[] Typed = { "", "   ", "新手礼包", "新手礼包 ", "SERVER-CODE", "🎁码\u202E\u0007" };

    private readonly UiScene _scene;
    private readonly Random _pick;
    private readonly Queue<string> _trace = new();
    private readonly List<UiElement> _candidates = new();
    private readonly List<UiElement> _fields = new();

    public LongPlayer(UiScene scene, int seed)
    {
        _scene = scene;
        _pick = new Random(seed);
    }

    public int Taps { get; private set; }
    public int Rebirths { get; private set; }
    public int Grants { get; private set; }
    public int VideosWatched { get; private set; }
    public int Frames { get; private set; }

    /// <summary>How many steps (a tap and the seconds after it) counted each kind of action.</summary>
    public Dictionary<RecordTypeEnum, int> Counted { get; } = new();

    /// <summary>Taps that spent gold, diamonds or ad cards, and taps that brought some in.</summary>
    public int Spends { get; private set; }
    public int Gains { get; private set; }
    public int CompaniesBought { get; private set; }
    public int CompaniesSold { get; private set; }
    public int Moves { get; private set; }

    /// <summary>Every distinct path tapped, with how often (rows are named by key, so each key counts apart).</summary>
    public Dictionary<string, int> Pressed { get; } = new();

    /// <summary>What the invariants found, with the moment they found it.</summary>
    public List<string> Faults { get; } = new();

    public string Trace => string.Join("\n", _trace);

    /// <summary>A few lines for the test log: what was played and how often.</summary>
    public string Summary()
    {
        var lines = new List<string>
        {
            $"taps {Taps}, frames {Frames}, rebirths {Rebirths}, grants {Grants}, videos {VideosWatched}, spends {Spends}, gains {Gains}, bought {CompaniesBought}, sold {CompaniesSold}, moves {Moves}",
            "counted: " + string.Join(", ", Counted.OrderBy(c => c.Key).Select(c => $"{c.Key} {c.Value}")),
        };
        foreach (var screen in Pressed.GroupBy(kv => string.Join("/", kv.Key.Split('/').Take(2))).OrderBy(g => g.Key))
            lines.Add($"{screen.Key}: {screen.Sum(kv => kv.Value)} taps on {screen.Count()} buttons");
        return string.Join("\n", lines);
    }

    private GameFileModel P => _scene.Player;

    /// <summary>Plays until the game calendar has moved on by the given years; checks the record after every rebirth.</summary>
    public void PlayYears(int years)
    {
        var target = P.PlayerHomeAttr!.NowYear + years;
        var relive = P.Relive;
        var year = -1;
        while (P.PlayerHomeAttr!.NowYear < target)
        {
            var home = P.PlayerHomeAttr!;
            if (home.NowYear != year)
            {
                year = home.NowYear;
                NewYear(year);
            }
            var records = Totals(P);
            try
            {
                Act();
                var seconds = _pick.Next(0, 3);
                for (var s = 0; s < seconds; s++) Frame(1f);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"{e.GetType().Name}: {e.Message}\nafter:\n{Trace}\n{e.StackTrace}");
            }
            foreach (var (type, value) in Totals(P))
            {
                if (value > records.GetValueOrDefault(type)) Counted[type] = Counted.GetValueOrDefault(type) + 1;
            }

            if (P.Relive != relive)
            {
                relive = P.Relive;
                Rebirths++;
                Check("after rebirth " + Rebirths);
            }
        }
        Check("at the end");
    }

    public void Check(string when)
    {
        foreach (var fault in RecordInvariants.Check(_scene.Context)) Faults.Add(when + ": " + fault);
    }

    /// <summary>
    /// Once a game year: money enough for the spending buttons to act (not only refuse), the speed
    /// boost kept running, and ads skipped in every other decade so both the video and the skip are played.
    /// </summary>
    private void NewYear(int year)
    {
        var p = P;
        var granted = false;
        if (p.Jb < 5e8) { p.Jb += 5e8; granted = true; }
        if (p.Zs < 5e4) { p.Zs += 5e4; granted = true; }
        if (p.AdCard < 50) { p.AdCard += 50; granted = true; }
        if (granted) Grants++;
        p.IsAdFree = year / 10 % 2 == 1;
        if (!_scene.Context.IsEventRunning("16006")) _scene.Context.ApplyBoostReward("16006");
    }

    private void Frame(float dt)
    {
        _scene.Frame(dt);
        Frames++;
    }

    private void Act()
    {
        var root = _scene.Root;
        var video = _scene.Find(GameApp.VideoName);
        if (video.ActiveInHierarchy)
        {
            if (_pick.Next(10) == 0) Tap(video.Find("关闭")!);
            else
            {
                VideosWatched++;
                for (var t = 0.0; t < _scene.Context.Settings.AdLengthSeconds + 1 && video.ActiveInHierarchy; t += 0.5) Frame(0.5f);
            }
            return;
        }

        _candidates.Clear();
        _fields.Clear();
        var layer = _scene.Find(GameApp.LayerName);
        var popup = layer.ActiveInHierarchy ? _scene.App.PopFrm?.Topmost : null;
        if (popup != null)
        {
            switch (_pick.Next(20))
            {
                case 0:
                    Note("beside " + popup.Name);
                    root.PointerDown(3, 3);
                    root.PointerUp(3, 3);
                    Frame(0);
                    return;
                case 1:
                    Note("Escape on " + popup.Name);
                    _scene.App.CloseTopmost();
                    Frame(0);
                    return;
            }
            Collect(popup);
        }
        else
        {
            // An open page covers the home screen but for its header and the menu.
            var pages = _scene.Find(GameApp.PagesName);
            var home = _scene.Find(GameApp.HomeName);
            if (pages.ActiveSelf && pages.Children.Any(c => c.ActiveSelf))
            {
                Collect(pages);
                Collect(home.FindChild("头部"));
                Collect(home.FindChild("底部菜单栏"));
            }
            else Collect(home);
        }

        if (_fields.Count > 0 && _pick.Next(3) == 0)
        {
            var field = _fields[_pick.Next(_fields.Count)];
            var text = Typed[_pick.Next(Typed.Length)];
            field.Input!.Value = text;
            Note("type \"" + text + "\" in " + field.Path);
        }
        if (_candidates.Count == 0) return;
        Tap(_candidates[_pick.Next(_candidates.Count)]);
    }

    private void Tap(UiElement button)
    {
        var p = P;
        var before = (p.Jb, p.Zs, p.AdCard, Owned: p.StoreInfoList!.Count(s => s.IsOwn), p.CityCode);
        Note("tap " + button.Path);
        Taps++;
        Pressed[button.Path] = Pressed.GetValueOrDefault(button.Path) + 1;
        _scene.Root.Tap(button);
        Frame(0);

        p = P;
        if (p.Jb < before.Jb || p.Zs < before.Zs || p.AdCard < before.AdCard) Spends++;
        if (p.Jb > before.Jb || p.Zs > before.Zs || p.AdCard > before.AdCard) Gains++;
        var owned = p.StoreInfoList!.Count(s => s.IsOwn);
        if (owned > before.Owned) CompaniesBought++;
        if (owned < before.Owned) CompaniesSold++;
        if (p.CityCode != before.CityCode) Moves++;
    }

    private static Dictionary<RecordTypeEnum, double> Totals(GameFileModel p) =>
        (p.PlayerRecordList ?? new()).Where(r => !r.IsToday).GroupBy(r => r.Type).ToDictionary(g => g.Key, g => g.Sum(r => r.Value));

    private void Collect(UiElement? element)
    {
        if (element == null || !element.ActiveSelf || element.Destroyed) return;
        if (element.Button != null) _candidates.Add(element);
        if (element.Input != null) _fields.Add(element);
        foreach (var child in element.Children) Collect(child);
    }

    private void Note(string step)
    {
        if (_trace.Count == TraceLength) _trace.Dequeue();
        _trace.Enqueue($"[{P.PlayerHomeAttr?.NowYear}] {step}");
    }
}
