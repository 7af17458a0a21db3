using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Support;

/// <summary>
/// What a toast must never cover, worked out on its own from the drawn frame rather than from
/// the band's own bookkeeping: the visible texts (where their lines are drawn), buttons, input
/// fields and list rows of the screen on top: the close question, the video, the start screen
/// (its delete box when open), the topmost pop-up (its confirmation box when open), or else
/// the page on show with the header and the menu, or the home screen.
/// </summary>
public static class ToastCheck
{
    private static readonly RectF Canvas = new(0, 0, UiRoot.CanvasWidth, UiRoot.CanvasHeight);

    /// <summary>The toasts on show, oldest first, as laid out in the frame just drawn.</summary>
    public static List<RectF> Toasts(UiScene scene) =>
        scene.Find(GameApp.ToastsName).Children.Where(t => !t.Destroyed && t.ActiveSelf).Select(t => t.Bounds).ToList();

    /// <summary>Draws the frame and fails, naming the element, when a toast meets anything read or another toast, or leaves the screen.</summary>
    public static void AssertClear(UiScene scene, string where = "")
    {
        scene.Root.DrawList();
        var toasts = Toasts(scene);
        if (toasts.Count == 0) return;
        foreach (var (path, box) in Readable(scene))
            foreach (var t in toasts)
                Assert.False(Overlap(t, box), $"{where}: a toast at {t} covers {path} at {box}");
        foreach (var t in toasts)
            Assert.True(t.X >= 0 && t.Y >= 0 && t.Right <= UiRoot.CanvasWidth && t.Bottom <= UiRoot.CanvasHeight, $"{where}: a toast at {t} leaves the screen");
        // A toast's own words stay inside its box.
        foreach (var toast in scene.Find(GameApp.ToastsName).Children.Where(t => !t.Destroyed && t.ActiveSelf))
            if (toast.FindChild("Text") is { Text: { } text } label)
                foreach (var line in Lines(label, text))
                    Assert.True(line.X >= toast.Bounds.X - 0.5f && line.Right <= toast.Bounds.Right + 0.5f && line.Y >= toast.Bounds.Y - 0.5f && line.Bottom <= toast.Bounds.Bottom + 0.5f,
                        $"{where}: the text of the toast at {toast.Bounds} is drawn at {line}");
        for (var i = 0; i < toasts.Count; i++)
            for (var j = i + 1; j < toasts.Count; j++)
                Assert.False(Overlap(toasts[i], toasts[j]), $"{where}: toast {j} at {toasts[j]} overlaps toast {i} at {toasts[i]}");
    }

    /// <summary>
    /// The toasts keep the order they came in: each later one lies wholly below the one before,
    /// or, side by side in the reserved strip, wholly to its right.
    /// </summary>
    public static void AssertInOrder(UiScene scene, string where = "")
    {
        scene.Root.DrawList();
        var toasts = Toasts(scene);
        for (var i = 1; i < toasts.Count; i++)
        {
            var (a, b) = (toasts[i - 1], toasts[i]);
            Assert.True(b.Y >= a.Bottom || (b.Y == a.Y && b.X >= a.Right), $"{where}: toast {i} at {b} is not after toast {i - 1} at {a}");
        }
    }

    public static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>The boxes a player reads on the screen on top, with the path of each.</summary>
    public static IEnumerable<(string Path, RectF Box)> Readable(UiScene scene)
    {
        foreach (var screen in ScreensOnTop(scene))
            foreach (var r in Walk(screen, Canvas))
                yield return r;
        // The lasting notices sit above every screen.
        var notices = scene.Root.Find("存档提示");
        if (notices is { ActiveSelf: true })
            foreach (var n in notices.Children.Where(n => n.ActiveSelf && n.Name != "关闭确认框"))
                yield return (n.Path, n.Bounds);
    }

    private static IEnumerable<UiElement> ScreensOnTop(UiScene scene)
    {
        var root = scene.Root;
        if (root.Find("存档提示/关闭确认框") is { ActiveInHierarchy: true } close) return [close];
        if (root.Find(GameApp.VideoName) is { ActiveSelf: true } video) return [video];
        if (root.Find(GameApp.StartScreenName) is { ActiveSelf: true } start)
            return [start.FindChild("删除确认框") is { ActiveSelf: true } box ? box : start];
        if (scene.App.PopFrm!.Topmost is { } popup) return [Confirmation(popup) ?? popup];
        var home = root.Find(GameApp.HomeName)!;
        if (!home.ActiveInHierarchy) return [];
        var page = root.Find(GameApp.PagesName)!.Children.LastOrDefault(p => p.ActiveInHierarchy);
        return page == null ? [home] : [home.FindChild("头部")!, home.FindChild("底部菜单栏")!, page];
    }

    // A box a pop-up opens over itself: a child as large as the pop-up that takes its taps.
    private static UiElement? Confirmation(UiElement popup) =>
        popup.Children.LastOrDefault(c => c.ActiveSelf && c.RaycastTarget && c.Button == null
            && c.Bounds.X <= popup.Bounds.X && c.Bounds.Y <= popup.Bounds.Y && c.Bounds.Right >= popup.Bounds.Right && c.Bounds.Bottom >= popup.Bounds.Bottom);

    private static IEnumerable<(string, RectF)> Walk(UiElement e, RectF clip)
    {
        if (!e.ActiveSelf || e.Destroyed) yield break;
        var visible = e.Bounds.Intersect(clip);
        if (visible.W <= 0 || visible.H <= 0) yield break;
        if (e.Parent is { Name: "Content" } && e.Parent.Parent is { Name: "Viewport" } vp && vp.Parent?.Scroll != null)
        {
            yield return (e.Path, visible);
            yield break;
        }
        if (e.Button != null || e.Input != null) yield return (e.Path, visible);
        else if (e.Text is { } t && (t.DrawnValue ?? t.Value).Length > 0 && t.Color.A > 0)
            foreach (var line in Lines(e, t)) if (line.Intersect(clip) is { W: > 0, H: > 0 } shown) yield return (e.Path, shown);
        var inner = e.Name == "Viewport" && e.Parent?.Scroll != null ? visible : clip;
        foreach (var c in e.Children)
            foreach (var d in Walk(c, inner)) yield return d;
    }

    /// <summary>The boxes of the lines the last draw pass laid the text out in.</summary>
    private static IEnumerable<RectF> Lines(UiElement e, UiText t)
    {
        var m = FixedAdvanceMeasurer.Instance;
        var lh = m.LineHeight(t.Size);
        var lines = t.Layout.Lines;
        var b = e.Bounds;
        var total = lh * lines.Count;
        var y = t.VAlign switch { TextVAlign.Top => b.Y, TextVAlign.Bottom => b.Bottom - total, _ => b.Y + (b.H - total) / 2 };
        for (var i = 0; i < lines.Count; i++, y += lh)
        {
            var w = t.Layout.Widths[i];
            var x = t.Align switch { TextAlign.Center => b.X + (b.W - w) / 2, TextAlign.Right => b.Right - w, _ => b.X };
            if (lines[i].Length > 0) yield return new RectF(x, y, w, lh);
        }
    }
}
