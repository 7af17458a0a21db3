using Quorvel.Ui.Kit;
using Raylib_cs;
using static Quorvel.Desktop.MouseButtonEvents;

namespace Quorvel.Desktop.Tests;

/// <summary>The queued presses and releases, handed to the tree as they came (no window needed).</summary>
public class QuickClickTests
{
    private const int Left = (int)MouseButton.Left;

    private static (UiRoot Root, List<string> Clicks, Letterbox Box) Screen()
    {
        var root = new UiRoot();
        var clicks = new List<string>();
        foreach (var (name, y) in new[] { ("甲", 100f), ("乙", 300f) })
        {
            var b = new UiElement(name) { Rect = UiRect.Fixed(100, y, 200, 100) };
            b.AddButton().AddListener(() => clicks.Add(name));
            root.Canvas.AddChild(b);
        }
        // A window twice the canvas: window pixels are two canvas units apart.
        return (root, clicks, Letterbox.Fit(1080, 1920));
    }

    private static ButtonEvent Down(float x, float y, int button = Left) => new(button, true, x, y);
    private static ButtonEvent Up(float x, float y, int button = Left) => new(button, false, x, y);

    [Fact]
    public void Five_presses_and_releases_in_one_poll_are_five_clicks()
    {
        var (root, clicks, box) = Screen();
        var events = new List<ButtonEvent>();
        for (var i = 0; i < 5; i++) events.AddRange([Down(400, 300), Up(400, 300)]);
        Assert.True(new InputPump().Deliver(root, box, events));
        Assert.Equal(["甲", "甲", "甲", "甲", "甲"], clicks);
    }

    [Fact]
    public void Each_event_lands_where_it_happened_in_the_order_it_came()
    {
        var (root, clicks, box) = Screen();
        var pump = new InputPump();
        // A click on 甲, then one on 乙, then a press on 甲 released over 乙 (slid off: no click),
        // and the right button, which presses nothing.
        pump.Deliver(root, box, [Down(400, 300), Up(400, 300), Down(400, 700), Up(400, 700), Down(400, 300), Up(400, 700),
            Down(400, 700, (int)MouseButton.Right), Up(400, 700, (int)MouseButton.Right)]);
        Assert.Equal(["甲", "乙"], clicks);
        // A press in one poll and its release in the next is the same one click.
        pump.Deliver(root, box, [Down(400, 700)]);
        pump.Deliver(root, box, [Up(400, 700)]);
        Assert.Equal(["甲", "乙", "乙"], clicks);
        Assert.Equal(UiInputDevice.Pointer, root.LastDevice);
    }

    [Fact]
    public void A_flood_between_two_polls_is_bounded()
    {
        var drained = new List<ButtonEvent>();
        Drain(drained);
        drained.Clear();
        for (var i = 0; i < 100_000; i++) Enqueue(new ButtonEvent(Left, i % 2 == 0, 1, 1));
        Assert.Equal(MaxQueued, Drain(drained));
        Assert.Equal(0, Drain(drained));
    }
}
