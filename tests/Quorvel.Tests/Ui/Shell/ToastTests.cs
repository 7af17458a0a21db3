/*
 * Checks how long toasts raised through GameRoot.Msg show, that a null text still gives a toast,
 * and that a tap passes through them.
 */
using Quorvel.Tests.Support;
using Quorvel.Ui;

namespace Quorvel.Tests.Ui.Shell;

public class ToastTests
{
    [Fact]
    public void Two_toasts_in_one_frame_both_show_and_both_go_after_one_second()
    {
        var scene = UiScene.Create(s => s.Login.Hold = true);
        scene.Context.GameRoot.Msg("第一条");
        scene.Context.GameRoot.Msg("第二条");

        Assert.Equal(new[] { "第一条", "第二条" }, scene.Toasts);
        // Four steps of 0.25 reach exactly 1.0, when both toasts still show; the next step, to
        // 1.25, removes them.
        scene.Run(1.0, dt: 0.25f);
        Assert.Equal(2, scene.Toasts.Count);
        scene.Frame(0.25f);
        Assert.Empty(scene.Toasts);
    }

    [Fact]
    public void Toast_of_no_text_is_empty()
    {
        var scene = UiScene.Create(s => s.Login.Hold = true);

        scene.Context.GameRoot.Msg(null!);

        Assert.Equal(new[] { "" }, scene.Toasts);
    }

    [Fact]
    public void Toasts_never_take_a_tap()
    {
        var scene = UiScene.Create();
        scene.Context.GameRoot.Msg("提示");
        // No frame has run since the message, so layout is forced before Bounds is read.
        scene.Root.LayoutIfNeeded();
        var toast = scene.Find(GameApp.ToastsName).Children[0];

        var hit = scene.Root.HitTest(toast.Bounds.X + toast.Bounds.W / 2, toast.Bounds.Y + toast.Bounds.H / 2);

        Assert.NotNull(hit);
        Assert.DoesNotContain(GameApp.ToastsName, hit!.Path);
    }
}
