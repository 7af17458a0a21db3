using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

/// <summary>A pad's states, fed look by look, become the same keys a keyboard gives, with repeat and hot-plug.</summary>
public class PadTests
{
    /// <summary>A column of four buttons 上, 中, 下, 底 and a long list beside them, in one focus scope.</summary>
    private sealed class Screen
    {
        public readonly UiRoot Root = new();
        public readonly UiPad Pad = new();
        public readonly List<string> Log = new();
        public readonly UiElement List;

        public Screen()
        {
            var screen = Kit.Box(Root.Canvas, "屏幕", 0, 0, 540, 960);
            screen.IsFocusScope = true;
            string[] names = ["上", "中", "下", "底"];
            for (var i = 0; i < names.Length; i++) Kit.Button(screen, names[i], 20, 100 + 100 * i, 200, 80, Log);
            List = Kit.List(screen, "列表", 260, 100, 260, 400, rows: 40, rowHeight: 60);
            Root.EscapePressed += () => Log.Add("Esc");
            Root.KeyPressed += k => Log.Add(k.ToString());
            Root.LayoutIfNeeded();
            // Plugged in at rest.
            Look(new PadState(PadButtons.None));
        }

        public string? Focused => Root.Focused?.Name;

        public bool Look(PadState? state, float dt = 1 / 60f) => Pad.Feed(Root, state, dt);

        /// <summary>Holds the buttons for some seconds, looked at 60 times a second, then lets go.</summary>
        public void Hold(PadState state, float seconds)
        {
            for (var t = 0f; t < seconds; t += 1 / 60f) Look(state);
            Look(new PadState(PadButtons.None));
        }

        public void Tap(PadButtons b) => Hold(new PadState(b), 1 / 60f);
    }

    [Fact]
    public void The_first_move_shows_the_focus_then_the_dpad_moves_it_and_a_presses_it()
    {
        var s = new Screen();
        s.Tap(PadButtons.Down);
        Assert.Equal(UiInputDevice.Pad, s.Root.LastDevice);
        Assert.True(s.Root.FocusShown);
        Assert.Equal("上", s.Focused);

        s.Tap(PadButtons.Down);
        s.Tap(PadButtons.Down);
        Assert.Equal("下", s.Focused);
        s.Tap(PadButtons.Up);
        Assert.Equal("中", s.Focused);

        s.Tap(PadButtons.A);
        Assert.Equal(["中"], s.Log);
    }

    [Fact]
    public void A_held_direction_moves_once_then_repeats_after_a_pause()
    {
        var s = new Screen();
        s.Tap(PadButtons.Down); // shows the ring on 上
        var moves = new List<string?>();
        var down = new PadState(PadButtons.Down);
        // Held for just under the pause: one move only.
        for (var t = 0f; t < UiPad.RepeatDelay - 0.05f; t += 1 / 60f)
        {
            s.Look(down);
            if (moves.Count == 0 || moves[^1] != s.Focused) moves.Add(s.Focused);
        }
        Assert.Equal(["中"], moves);
        // Past the pause it goes on, a step per repeat.
        for (var t = 0f; t < 0.25f; t += 1 / 60f)
        {
            s.Look(down);
            if (moves[^1] != s.Focused) moves.Add(s.Focused);
        }
        Assert.Equal(["中", "下", "底"], moves);
        Assert.True(s.Pad.Busy);
        s.Look(new PadState(PadButtons.None));
        Assert.False(s.Pad.Busy);
    }

    [Fact]
    public void A_stalled_or_backward_look_does_not_replay_a_burst_of_moves()
    {
        var s = new Screen();
        s.Tap(PadButtons.Down);
        var down = new PadState(PadButtons.Down);
        s.Look(down);
        Assert.Equal("中", s.Focused);
        // The window hung for five seconds with the button held.
        s.Look(down, 5);
        Assert.Equal("下", s.Focused);
        // A clock that went back neither repeats nor scrolls.
        s.Look(down, -5);
        s.Look(new PadState(PadButtons.Down, RightY: 1), -5);
        Assert.Equal("下", s.Focused);
        Assert.Equal(0, s.List.Scroll!.Offset);
        // ...and does not put the next repeat off either.
        s.Look(down, UiPad.RepeatEvery);
        Assert.Equal("底", s.Focused);
    }

    [Theory]
    // The stick leans past the threshold, rests in the give, then leaves it: one move.
    [InlineData(new[] { 0.6f, 0.4f, 0.6f }, 1)]
    // Back under the release point and out again: two moves.
    [InlineData(new[] { 0.6f, 0.2f, 0.6f }, 2)]
    // Drift under the threshold never moves.
    [InlineData(new[] { 0.3f, 0.45f, 0.3f }, 0)]
    // A stick pushed down and a little left goes down.
    [InlineData(new[] { 0.9f }, 1)]
    public void The_left_stick_moves_like_the_dpad_with_some_give(float[] leans, int moves)
    {
        var s = new Screen();
        s.Tap(PadButtons.Down); // ring on 上
        foreach (var y in leans) s.Look(new PadState(PadButtons.None, LeftX: -0.3f * y, LeftY: y));
        s.Look(new PadState(PadButtons.None));
        Assert.Equal(new[] { "上", "中", "下" }[moves], s.Focused);
    }

    [Fact]
    public void B_goes_back_and_the_shoulder_and_menu_buttons_give_their_own_keys()
    {
        var s = new Screen();
        foreach (var b in new[] { PadButtons.B, PadButtons.LB, PadButtons.RB, PadButtons.Start, PadButtons.Back }) s.Tap(b);
        Assert.Equal(["Esc", "TabPrevious", "TabNext", "Start", "Select"], s.Log);
        // Held, they press once.
        s.Log.Clear();
        s.Hold(new PadState(PadButtons.B | PadButtons.Start), 2);
        Assert.Equal(["Esc", "Start"], s.Log);
    }

    [Fact]
    public void The_right_stick_scrolls_the_list_in_view_faster_the_further_it_leans()
    {
        var s = new Screen();
        var sv = s.List.Scroll!;
        s.Hold(new PadState(PadButtons.None, RightY: 0.2f), 1);
        Assert.Equal(0, sv.Offset);

        s.Hold(new PadState(PadButtons.None, RightY: 0.5f), 0.5f);
        var slow = sv.Offset;
        Assert.True(slow > 0);
        Assert.Equal(UiInputDevice.Pad, s.Root.LastDevice);
        s.Hold(new PadState(PadButtons.None, RightY: 1f), 0.5f);
        Assert.True(sv.Offset - slow > 2 * slow, $"a full lean scrolled {sv.Offset - slow}, a half one {slow}");

        // Up brings it back, and never past the start or the end.
        s.Hold(new PadState(PadButtons.None, RightY: -1f), 10);
        Assert.Equal(0, sv.Offset);
        s.Hold(new PadState(PadButtons.None, RightY: 7f), 10);
        s.Root.LayoutIfNeeded();
        Assert.Equal(sv.MaxOffset, sv.Offset);
    }

    [Fact]
    public void Broken_readings_move_nothing()
    {
        var s = new Screen();
        foreach (var v in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity })
            s.Hold(new PadState(PadButtons.None, v, v, v, v), 0.5f);
        Assert.Equal(0, s.List.Scroll!.Offset);
        Assert.Equal(UiInputDevice.Pointer, s.Root.LastDevice);
        Assert.Empty(s.Log);
    }

    [Fact]
    public void A_pad_plugged_in_with_a_button_down_does_not_press_it_and_one_pulled_out_lets_go()
    {
        var s = new Screen();
        s.Tap(PadButtons.Down);
        s.Tap(PadButtons.Down);
        Assert.Equal("中", s.Focused);

        // Pulled out while holding down: nothing goes on repeating.
        s.Look(new PadState(PadButtons.Down));
        Assert.Equal("下", s.Focused);
        for (var i = 0; i < 120; i++) Assert.False(s.Look(null));
        Assert.False(s.Pad.Connected);
        Assert.False(s.Pad.Busy);
        Assert.Equal("下", s.Focused);

        // Plugged in again with A already held: no press until it is pressed afresh.
        s.Hold(new PadState(PadButtons.A), 0.5f);
        Assert.True(s.Pad.Connected);
        Assert.Empty(s.Log);
        s.Tap(PadButtons.A);
        Assert.Equal(["下"], s.Log);
    }

    [Fact]
    public void No_pad_changes_nothing()
    {
        var root = new UiRoot();
        var pad = new UiPad();
        for (var i = 0; i < 60; i++) Assert.False(pad.Feed(root, null, 1 / 60f));
        Assert.Equal(UiInputDevice.Pointer, root.LastDevice);
        Assert.False(pad.Connected);
    }
}
