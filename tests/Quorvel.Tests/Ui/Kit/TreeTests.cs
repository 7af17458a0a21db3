/*
 * Drives element trees through UiRoot.Update with made-up time steps and checks lifecycle order,
 * loops, path lookup, cloning and the dispatcher. Lifecycle tests let several Probe behaviours
 * write into one shared log, so the order between elements can be compared as well as the order
 * within one. Loop tests count ticks against the seconds fed in. The last test completes a task on
 * a real worker thread and shows that its continuation waits for the next Update.
 */
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.Ui.Kit;

public class TreeTests
{
    /// <summary>
    /// Appends each callback under its own name to a list the test passes in; probes given the same
    /// list leave one common sequence.
    /// </summary>
    private sealed class Probe : UiBehaviour, IUiEveryFrame
    {
        private readonly List<string> _log;
        private readonly string _name;
        public Probe(List<string> log, string name) { _log = log; _name = name; }
        protected internal override void OnEnable() => _log.Add(_name + ".OnEnable");
        protected internal override void Start() => _log.Add(_name + ".Start");
        void IUiEveryFrame.Update(float dt) => _log.Add(_name + ".Update");
        protected internal override void OnDisable() => _log.Add(_name + ".OnDisable");
    }

    [Fact]
    public void Behaviours_enable_start_update_and_disable_in_order_through_set_active_and_destroy()
    {
        var root = new UiRoot();
        var log = new List<string>();
        var page = Kit.Box(root.Canvas, "页面", 0, 0, 10, 10);
        var row = Kit.Box(page, "行", 0, 0, 10, 10);
        page.AddBehaviour(new Probe(log, "page"));
        row.AddBehaviour(new Probe(log, "row"));
        root.Update(0.1f);
        page.SetActive(false);
        root.Update(0.1f);       // hidden: no updates
        page.SetActive(true);
        root.Update(0.1f);       // Start ran once only
        page.Destroy();
        root.Update(0.1f);

        // Parents come before children in each phase. Start is not a separate pass over the tree:
        // it runs right before that behaviour's own first Update, hence page.Start, page.Update,
        // row.Start, row.Update. The second showing enables again without a Start, and the Update
        // after Destroy adds nothing.
        Assert.Equal(new[]
        {
            "page.OnEnable", "row.OnEnable",
            "page.Start", "page.Update", "row.Start", "row.Update",
            "page.OnDisable", "row.OnDisable",
            "page.OnEnable", "row.OnEnable",
            "page.Update", "row.Update",
            "page.OnDisable", "row.OnDisable",
        }, log);
    }

    [Fact]
    public void Behaviours_under_an_inactive_parent_wait_and_destroying_them_there_disables_nothing_twice()
    {
        var root = new UiRoot();
        var log = new List<string>();
        var page = Kit.Box(root.Canvas, "页面", 0, 0, 10, 10);
        // Hidden before the row exists, so the row's behaviour is added under a parent that is
        // already inactive.
        page.SetActive(false);
        var row = Kit.Box(page, "行", 0, 0, 10, 10);
        row.AddBehaviour(new Probe(log, "row"));
        // Never given a parent, so it is outside the root's tree and its behaviour must stay
        // silent although the element itself was not hidden.
        var detached = new UiElement("模板");
        detached.AddBehaviour(new Probe(log, "template"));
        root.Update(0.1f);
        Assert.Empty(log);
        page.SetActive(true);
        page.SetActive(false);
        // Hiding the page has already run OnDisable; destroying the row now must not log it a
        // second time.
        row.Destroy();
        Assert.Equal(new[] { "row.OnEnable", "row.OnDisable" }, log);
    }

    [Fact]
    public void Loops_tick_once_a_second_pause_while_hidden_and_tick_at_most_once_a_frame()
    {
        var root = new UiRoot();
        var owner = Kit.Box(root.Canvas, "主页", 0, 0, 10, 10);
        var ticks = 0;
        var loop = root.Every(owner, 1f, () => ticks++);
        // Ten steps of 0.25 s make 2.5 s, which holds two whole seconds and so two ticks.
        for (var i = 0; i < 10; i++) root.Update(0.25f);
        Assert.Equal(2, ticks);

        owner.SetActive(false);
        // Ten more seconds pass while the owner is hidden; the count stays at 2 because that time
        // does not tick the loop.
        for (var i = 0; i < 10; i++) root.Update(1f);
        Assert.Equal(2, ticks);
        owner.SetActive(true);

        root.Update(30f);  // a long stall is not a burst of ticks
        Assert.Equal(3, ticks);

        loop.Stop();
        root.Update(5f);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void A_destroyed_owner_ends_its_loop()
    {
        var root = new UiRoot();
        var owner = Kit.Box(root.Canvas, "页", 0, 0, 10, 10);
        var ticks = 0;
        root.Every(owner, 1f, () => ticks++);
        // Destroyed before any time has passed, so the 2 s that follow would give a tick if the
        // loop outlived its owner.
        owner.Destroy();
        root.Update(2f);
        Assert.Equal(0, ticks);
    }

    [Fact]
    public void Rows_destroyed_and_added_again_with_the_same_names_are_found_anew()
    {
        var root = new UiRoot();
        var content = Kit.Content(Kit.List(root.Canvas, "列表", 0, 0, 200, 300, rows: 3, rowHeight: 50));
        var old = root.Find("列表/Viewport/Content/行1");
        Assert.NotNull(old);
        // Takes effect without an Update: the children are gone at once, while a reference held
        // from before can still be asked whether it was destroyed.
        content.DestroyChildren();
        Assert.Empty(content.Children);
        Assert.True(old!.Destroyed);
        var template = new UiElement("模板") { Rect = UiRect.Fixed(0, 0, 0, 50) };
        Kit.Box(template, "名称", 0, 0, 100, 20).AddText().Value = "";
        for (var i = 0; i < 3; i++) UiElement.Instantiate(template, content, "行" + i);
        var fresh = root.Find("列表/Viewport/Content/行1");
        Assert.NotNull(fresh);
        // A lookup that remembered the earlier result for this path would hand back the destroyed
        // row here.
        Assert.NotSame(old, fresh);
        Assert.NotNull(root.Find("列表/Viewport/Content/行1/名称"));
        root.LayoutIfNeeded();
        // One row of height 50 lies above it. If the three destroyed rows still took up space, it
        // would stand at least 150 lower.
        Assert.Equal(50, fresh!.Bounds.Y);
    }

    [Fact]
    public void Find_reaches_under_inactive_elements()
    {
        var root = new UiRoot();
        var pop = Kit.Box(root.Canvas, "弹出框", 0, 0, 10, 10);
        Kit.Box(pop, "福利弹出框", 0, 0, 10, 10);
        pop.SetActive(false);
        // Lookup ignores visibility, so code can fetch a pop-up before showing it; a name that
        // does not exist gives null, not an exception.
        Assert.NotNull(root.Find("弹出框/福利弹出框"));
        Assert.Null(root.Find("弹出框/没有"));
    }

    [Fact]
    public void Clone_is_a_deep_copy_that_shares_nothing()
    {
        var t = new UiElement("模板") { Rect = UiRect.Fixed(1, 2, 3, 4), RaycastTarget = true };
        t.AddImage().Color = new UiColor(1, 2, 3);
        var label = Kit.Box(t, "文本", 0, 0, 10, 10);
        label.AddText().Value = "原";
        var btn = Kit.Box(t, "按钮", 0, 0, 10, 10).AddButton();
        btn.Interactable = false;
        var clicks = 0;
        // Gives the source button a listener, so that the count of 0 on the copy shows listeners
        // are left out of cloning, not merely absent.
        btn.AddListener(() => clicks++);
        var field = Kit.Box(t, "输入", 0, 0, 10, 10).AddInput();
        field.CharacterLimit = 8;
        field.Value = "abc";
        var hidden = Kit.Box(t, "隐藏", 0, 0, 10, 10);
        hidden.SetActive(false);
        var grid = t.AddLayout();
        grid.Kind = LayoutKind.Grid;

        var c = t.Clone("行1");
        Assert.Equal("行1", c.Name);
        Assert.Equal(t.Rect, c.Rect);
        Assert.True(c.RaycastTarget);
        Assert.Equal(LayoutKind.Grid, c.Layout!.Kind);
        // Compares values set away from what a new element might hold anyway, including state that
        // is switched off: a disabled button and a hidden child must stay so in the copy.
        Assert.Equal(("原", false, "abc", 8, false), (c.Find("文本")!.Text!.Value, c.Find("按钮")!.Button!.Interactable,
            c.Find("输入")!.Input!.Value, c.Find("输入")!.Input!.CharacterLimit, c.Find("隐藏")!.ActiveSelf));
        // The copied child has to point at the copy; a parent link left on the template would tie
        // the two trees together.
        Assert.Same(c, c.Find("文本")!.Parent);
        Assert.Equal(0, c.Find("按钮")!.Button!.ListenerCount); // screens bind their own rows

        // Changes the copy's text, image and layout, then reads the source: a component shared by
        // both trees would show the new value there too.
        c.Find("文本")!.Text!.Value = "改";
        c.Image!.Color = UiColor.Black;
        c.Layout.Kind = LayoutKind.Vertical;
        Assert.Equal("原", label.Text!.Value);
        Assert.Equal(new UiColor(1, 2, 3), t.Image!.Color);
        Assert.Equal(LayoutKind.Grid, grid.Kind);
    }

    [Fact]
    public void An_awaited_continuation_resumes_on_the_next_update()
    {
        var root = new UiRoot();
        var gate = new TaskCompletionSource();
        var steps = new List<string>();
        // Kept so the finally block can put it back; otherwise later awaits on the test thread
        // would post to this root's dispatcher.
        var before = SynchronizationContext.Current;
        Task run;
        // Has to be set before Work is called, because the await captures the context that is
        // current when it suspends.
        SynchronizationContext.SetSynchronizationContext(root.Dispatcher);
        try
        {
            // Runs synchronously up to the unfinished await, so "start" is already logged when the
            // call returns.
            run = Work();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(before);
        }

        async Task Work()
        {
            steps.Add("start");
            await gate.Task;
            steps.Add("resumed on " + (SynchronizationContext.Current == root.Dispatcher ? "dispatcher" : "other"));
        }

        // The reply completes on a worker thread, like a web request would.
        var worker = new Thread(() => gate.SetResult());
        worker.Start();
        // Waiting for the thread to end guarantees that SetResult has returned and the
        // continuation is queued before Pending is read. That "resumed" is not logged yet shows it
        // did not run on the worker.
        worker.Join();
        Assert.Equal(new[] { "start" }, steps);
        Assert.Equal(1, root.Dispatcher.Pending);

        // The test thread's own context was restored above, so the dispatcher can be current
        // inside the continuation only if Update makes it so while running the queue.
        root.Update(0.016f);
        Assert.Equal(new[] { "start", "resumed on dispatcher" }, steps);
        Assert.True(run.IsCompletedSuccessfully);
    }
}
