using Quorvel.Desktop;
using Quorvel.Ui.Kit;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The pacing of the frame loop, played on a simulated clock against a real tree: at rest the
/// tree runs only when its timed work is due and is handed the whole time that passed, so the
/// day clock keeps real time however long the window sleeps.
/// </summary>
public class FramePacerTests
{
    private static readonly FramePacer.Turn Quiet = new(false, false, false);

    /// <summary>Plays the host's turns for the given seconds; counts the tree's updates and the frames drawn.</summary>
    private static (int Updates, int Draws) Play(FramePacer pacer, UiRoot root, double seconds, Func<double, FramePacer.Turn>? turnAt = null, double turnCost = 0.0005, bool waits = false) =>
        PlayTurns(pacer, root, seconds, turnAt, turnCost, waits) is var (_, u, d) ? (u, d) : default;

    /// <summary>As <see cref="Play"/>, sleeping as the host does in the event wait when waits is set (no input comes), and counting its turns too.</summary>
    private static (int Turns, int Updates, int Draws) PlayTurns(FramePacer pacer, UiRoot root, double seconds, Func<double, FramePacer.Turn>? turnAt = null, double turnCost = 0.0005, bool waits = false)
    {
        var now = 0.0;
        var turns = 0;
        var updates = 0;
        var draws = 0;
        long drawn = -1;
        while (now < seconds)
        {
            turns++;
            var turn = turnAt?.Invoke(now) ?? Quiet;
            if (pacer.UpdateDue(turn))
            {
                updates++;
                root.Update(pacer.Step());
                pacer.Updated(root.IsMoving, root.SecondsToNextLoop());
                if (pacer.DrawDue(turn, root.Version != drawn))
                {
                    drawn = root.Version;
                    draws++;
                    pacer.Drew();
                }
            }
            var sleep = waits ? pacer.WaitFor(false, turnCost, turn.Busy) : pacer.SleepFor(false, turnCost);
            now += turnCost + sleep;
            pacer.Elapsed(turnCost + sleep);
        }
        return (turns, updates, draws);
    }

    [Fact]
    public void At_rest_the_day_clock_ticks_once_a_second_in_real_time_and_nothing_else_runs()
    {
        var root = new UiRoot();
        var home = Child(root.Canvas, "游戏主页");
        var ticks = 0;
        root.Every(home, 1f, () => ticks++);
        var pacer = new FramePacer();

        var (updates, draws) = Play(pacer, root, 60.0005);

        Assert.Equal(60, ticks);
        // The first turn runs and draws the tree; afterwards only the clock's seconds and the slow redraw wake it.
        Assert.InRange(updates, 60, 62 + (int)(60 / FramePacer.KeepAliveSeconds));
        // Ticks that change nothing draw nothing, apart from the slow redraw for an uncovered window.
        Assert.InRange(draws, 1, 1 + (int)(60 / FramePacer.KeepAliveSeconds) + 1);
    }

    [Fact]
    public void A_clock_that_changes_the_picture_draws_one_frame_a_second()
    {
        var root = new UiRoot();
        var home = Child(root.Canvas, "游戏主页");
        var label = Child(home, "金币");
        var n = 0;
        root.Every(home, 1f, () => label.SetActive(++n % 2 == 0));
        var (_, draws) = Play(new FramePacer(), root, 10.0005);
        Assert.InRange(draws, 10, 12);
    }

    [Fact]
    public void Input_busy_work_and_window_events_run_and_draw_every_turn()
    {
        var root = new UiRoot();
        var (updates, draws) = Play(new FramePacer(), root, 1, now => new FramePacer.Turn(now < 0.5, false, false));
        // Half a second at sixty frames a second, then rest.
        Assert.InRange(updates, 28, 33);
        Assert.InRange(draws, 28, 33);

        var pacer = new FramePacer();
        pacer.Updated(false, null);
        Assert.False(pacer.UpdateDue(Quiet));
        foreach (var turn in new[] { new FramePacer.Turn(true, false, false), new FramePacer.Turn(false, true, false), new FramePacer.Turn(false, false, true) })
        {
            Assert.True(pacer.UpdateDue(turn));
            Assert.True(pacer.DrawDue(turn, treeChanged: false));
        }
    }

    [Fact]
    public void A_toast_keeps_the_frames_coming_until_it_is_gone()
    {
        var root = new UiRoot();
        var toast = Child(root.Canvas, "提示");
        var age = toast.AddBehaviour(new Expiring(0.5f));
        var (updates, draws) = Play(new FramePacer(), root, 2);
        Assert.True(age.Gone);
        Assert.InRange(updates, 29, 34);
        Assert.InRange(draws, 29, 34);
    }

    [Fact]
    public void The_sleep_ends_when_the_next_loop_falls_due_and_the_step_covers_the_whole_wait()
    {
        var pacer = new FramePacer();
        pacer.Updated(false, 0.005);
        Assert.Equal(0.005, pacer.SleepFor(false, 0), 6);
        Assert.Equal(FramePacer.HiddenPollSeconds, new FramePacer().SleepFor(true, 0), 6);
        pacer.Elapsed(0.9);
        Assert.Equal(0.9f, pacer.Step(), 5);
        pacer.Elapsed(5);
        Assert.Equal((float)FramePacer.LongestStep, pacer.Step());
    }

    [Fact]
    public void In_the_event_wait_a_window_at_rest_wakes_only_for_its_clock_and_the_slow_redraw()
    {
        var root = new UiRoot();
        var home = Child(root.Canvas, "游戏主页");
        var label = Child(home, "金币");
        var ticks = 0;
        root.Every(home, 1f, () => label.SetActive(++ticks % 2 == 0));

        // Each wake comes a turn's work after its second; the step hands the tree all of it.
        var (turns, updates, draws) = PlayTurns(new FramePacer(), root, 60.1, waits: true);

        // The clock keeps real time and draws each of its seconds, but nothing polls in between.
        Assert.Equal(60, ticks);
        Assert.InRange(draws, 60, 62);
        Assert.InRange(updates, 60, 63);
        Assert.InRange(turns, 60, 66);
        // Polling on the clock the same minute takes a turn every frame.
        Assert.InRange(PlayTurns(new FramePacer(), new UiRoot(), 60.0005).Turns, 3000, 3700);
    }

    [Fact]
    public void In_the_event_wait_nothing_timed_sleeps_until_the_slow_redraw_and_motion_or_busy_work_keeps_the_frame_pace()
    {
        var pacer = new FramePacer();
        pacer.Updated(false, null);
        pacer.Drew();
        Assert.Equal(FramePacer.KeepAliveSeconds, pacer.WaitFor(false, 0.001, everyFrame: false), 6);
        pacer.Elapsed(1.5);
        Assert.Equal(FramePacer.KeepAliveSeconds - 1.5, pacer.WaitFor(false, 0.001, everyFrame: false), 6);
        // A loop due sooner ends the wait first; one overdue does not wait at all.
        pacer.Updated(false, 0.25);
        Assert.Equal(0.25, pacer.WaitFor(false, 0.001, everyFrame: false), 6);
        pacer.Updated(false, -1);
        Assert.Equal(0, pacer.WaitFor(false, 0.001, everyFrame: false));
        // No number for the next loop: the frame pace, never a spin.
        pacer.Updated(false, double.NaN);
        Assert.Equal(FramePacer.FrameSeconds - 0.001, pacer.WaitFor(false, 0.001, everyFrame: false), 6);
        // Minimised, the window is still looked at at the hidden pace.
        pacer.Updated(false, null);
        Assert.Equal(FramePacer.HiddenPollSeconds - 0.001, pacer.WaitFor(true, 0.001, everyFrame: false), 6);
        // Busy work and motion are the frame pace, as when sleeping on the clock.
        Assert.Equal(FramePacer.FrameSeconds - 0.001, pacer.WaitFor(false, 0.001, everyFrame: true), 6);
        pacer.Updated(true, null);
        Assert.Equal(FramePacer.FrameSeconds - 0.001, pacer.WaitFor(false, 0.001, everyFrame: false), 6);
        // A toast that lives half a second keeps the frames coming in the event wait too.
        var root = new UiRoot();
        var toast = Child(root.Canvas, "提示");
        toast.AddBehaviour(new Expiring(0.5f));
        var (_, updates, draws) = PlayTurns(new FramePacer(), root, 2, waits: true);
        Assert.InRange(updates, 29, 34);
        Assert.InRange(draws, 29, 34);
    }

    private static UiElement Child(UiElement parent, string name)
    {
        var e = new UiElement(name);
        parent.AddChild(e);
        return e;
    }

    private sealed class Expiring(float life) : UiBehaviour, IUiEveryFrame
    {
        private float _age;

        public bool Gone { get; private set; }

        void IUiEveryFrame.Update(float dt)
        {
            _age += dt;
            if (_age < life) return;
            Gone = true;
            Element.Destroy();
        }
    }
}
