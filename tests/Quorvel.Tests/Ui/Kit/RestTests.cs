/*
 * Builds small element trees under a new UiRoot in each test, steps time with Update, and reads
 * IsMoving and SecondsToNextLoop to learn what the root would tell a window about to sleep. Motion
 * is tested from two sources: behaviours attached to elements and work posted to the dispatcher.
 * Timed loops are tested apart from motion, through the seconds left until the nearest one.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

/// <summary>
/// What the window asks the tree before it sleeps: is anything moving by itself, and when is
/// the next timed work due. A wrong "still" freezes a toast or a countdown on screen; a wrong
/// "moving" keeps the window drawing all day.
/// </summary>
public class RestTests
{
    private sealed class Ageing : UiBehaviour, IUiEveryFrame
    {
        void IUiEveryFrame.Update(float dt) { }
    }

    private sealed class Plain : UiBehaviour
    {
        protected internal override void OnEnable() { }
    }

    /// <summary>
    /// Has the per-frame interface as well, which alone would count as motion while shown, so a
    /// still reading proves that IUiMotion takes precedence.
    /// </summary>
    private sealed class Sometimes : UiBehaviour, IUiEveryFrame, IUiMotion
    {
        public bool IsMoving { get; set; }

        void IUiEveryFrame.Update(float dt) { }
    }

    [Fact]
    public void A_behaviour_that_runs_every_frame_moves_while_shown_and_a_still_one_never_does()
    {
        var root = new UiRoot();
        var page = Kit.Box(root.Canvas, "页面", 0, 0, 10, 10);
        page.AddBehaviour(new Plain());
        root.Update(0.1f);
        Assert.False(root.IsMoving);

        var toast = Kit.Box(root.Canvas, "提示", 0, 0, 10, 10);
        toast.AddBehaviour(new Ageing());
        root.Update(0.1f);
        Assert.True(root.IsMoving);

        toast.SetActive(false);
        // No Update runs between hiding and asking, so the answer has to follow the visibility at
        // once.
        Assert.False(root.IsMoving);
        toast.SetActive(true);
        root.Update(0.1f);
        toast.Destroy();
        root.Update(0.1f);
        Assert.False(root.IsMoving);
    }

    [Fact]
    public void A_behaviour_that_says_when_it_moves_is_taken_at_its_word()
    {
        var root = new UiRoot();
        var video = Kit.Box(root.Canvas, "广告视频", 0, 0, 10, 10);
        var motion = video.AddBehaviour(new Sometimes());
        root.Update(0.1f);
        Assert.False(root.IsMoving);
        motion.IsMoving = true;
        Assert.True(root.IsMoving);
    }

    [Fact]
    public void Work_posted_from_another_thread_counts_as_motion_until_a_frame_ran_it()
    {
        var root = new UiRoot();
        var ran = false;
        root.Update(0.1f);
        root.Dispatcher.Post(_ => ran = true, null);
        Assert.True(root.IsMoving);
        root.Update(0.1f);
        Assert.True(ran);
        Assert.False(root.IsMoving);
    }

    [Fact]
    public void The_next_loop_is_the_nearest_running_one_of_a_shown_owner()
    {
        var root = new UiRoot();
        Assert.Null(root.SecondsToNextLoop());
        var home = Kit.Box(root.Canvas, "游戏主页", 0, 0, 10, 10);
        var page = Kit.Box(root.Canvas, "页面", 0, 0, 10, 10);
        root.Every(home, 1f, () => { });
        var countdown = root.Every(page, 0.5f, () => { });
        root.Update(0.3f);
        // After 0.3 s the loops have 1 - 0.3 = 0.7 and 0.5 - 0.3 = 0.2 left; the smaller is
        // reported.
        Assert.Equal(0.2, root.SecondsToNextLoop()!.Value, 4);

        page.SetActive(false);
        // The hidden page's loop drops out, leaving the home loop's 0.7.
        Assert.Equal(0.7, root.SecondsToNextLoop()!.Value, 4);
        countdown.Stop();
        page.SetActive(true);
        // Showing the page again does not revive a loop that was stopped while it was hidden.
        Assert.Equal(0.7, root.SecondsToNextLoop()!.Value, 4);
        home.SetActive(false);
        Assert.Null(root.SecondsToNextLoop());
    }
}
