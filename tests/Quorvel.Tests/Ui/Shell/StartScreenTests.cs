/*
 * Follows the start screen from the building of the scene to starting, quitting or deleting a
 * game. A test creates a UiScene, often with its fake date service, login or storage arranged
 * beforehand, presses buttons and then reads the context, the toasts and the storage. The date and
 * login replies can be held back, which lets a test act before they arrive. Tests that need an
 * existing save write it with an earlier game into a MemorySaveStorage and hand that storage to
 * the scene. The private classes at the end fail on purpose, to show which errors the screen
 * survives.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;
using Quorvel.Ui;

namespace Quorvel.Tests.Ui.Shell;

public class StartScreenTests
{
    /// <summary>
    /// Chosen to sit on a day boundary: 16:00:00.250 UTC on 31 January, without the fraction and
    /// with eight hours added, is exactly midnight on 1 February.
    /// </summary>
    private static readonly DateTime ServerReply = new(2024, 1, 31, 16, 0, 0, 250, DateTimeKind.Utc);

    [Fact]
    public void Scene_is_built_in_order_with_only_the_start_screen_showing()
    {
        var scene = UiScene.Create();

        // Compares the order as well as the names, so moving a layer within the canvas fails here.
        Assert.Equal(
            new[] { "游戏主页", "页面", "弹出框", "飘字", "开始界面", "提示框", "广告视频", "存档提示" },
            scene.Root.Canvas.Children.Select(c => c.Name));
        Assert.Equal(
            new[] { "页面", "飘字", "开始界面", "提示框", "存档提示" },
            scene.Root.Canvas.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.All(scene.Layer.Children, p => Assert.False(p.ActiveSelf, p.Name));
        // Toasts and floating texts lie in active layers above others, so the layers themselves
        // must not catch taps.
        Assert.False(scene.Find(GameApp.ToastsName).RaycastTarget);
        Assert.False(scene.Find(GameApp.FloatsName).RaycastTarget);
    }

    [Fact]
    public void Start_screen_registers_itself_and_the_pop_up_manager()
    {
        var scene = UiScene.Create();

        // State is 0 on the start screen and becomes 1 once a game has started.
        Assert.Equal(0, scene.Context.State);
        Assert.Same(scene.App.GameRoot, scene.Context.GameRoot);
        Assert.Same(scene.App.PopFrm, scene.Context.PopFrm);
        Assert.Same(scene.Layer, scene.App.PopFrm!.Element);
        Assert.Equal(1, scene.Date.Requests);
    }

    [Fact]
    public void Server_date_drops_fractions_and_adds_eight_hours_so_the_reset_sees_the_new_day()
    {
        var storage = new MemorySaveStorage();
        var earlier = TestGame.Create(storage: storage);
        // The earlier save is from 20:00 on 31 January, four hours before the converted server
        // time. Without the added eight hours both would fall on the same day and the count of 3
        // would not be reset.
        earlier.Player.DataTime = new DateTime(2024, 1, 31, 20, 0, 0);
        earlier.Player.QyAdCount = 3;
        earlier.Context.GameSave!.SaveFile(true);

        var scene = UiScene.Create(s => s.Date.Reply = ServerReply, storage: storage);

        Assert.Equal(new DateTime(2024, 2, 1, 0, 0, 0), scene.Context.CurrentDateTime);
        Assert.True(scene.Context.IsGetSystemTime);
        scene.StartGame();
        Assert.Equal(0, scene.Game.Player.QyAdCount);
        Assert.Equal(new DateTime(2024, 2, 1), scene.Game.Player.DataTime);
        Assert.DoesNotContain("登录失败：获取时间失败", scene.Toasts);
    }

    [Fact]
    public void Failed_date_request_toasts_and_a_new_game_starts_at_the_minimum_date_time()
    {
        var scene = UiScene.Create(s => s.Date.Reply = null);

        Assert.Contains("登录失败：获取时间失败", scene.Toasts);
        Assert.False(scene.Context.IsGetSystemTime);
        // DateTime.MinValue stands for an unknown time, and the new game below takes it over into
        // its player record.
        Assert.Equal(DateTime.MinValue, scene.Context.CurrentDateTime);

        scene.StartGame();
        Assert.Equal(1, scene.Context.State);
        Assert.Equal(DateTime.MinValue, scene.Game.Player.DataTime);
        Assert.Equal(DateTime.MinValue, scene.Game.Player.LastModifyTime);
    }

    [Fact]
    public void Date_service_that_throws_counts_as_a_failed_request()
    {
        var scene = UiScene.Create(options: new UiScene.Options(DateService: new ThrowingDateService()));

        Assert.Contains("登录失败：获取时间失败", scene.Toasts);
        Assert.Equal(DateTime.MinValue, scene.Context.CurrentDateTime);
    }

    [Fact]
    public void Start_before_the_reply_uses_the_minimum_date_time_and_the_late_reply_still_sets_the_clock()
    {
        // Holds the date reply back until Complete is called, so that the game can start first.
        var scene = UiScene.Create(s => s.Date.Hold = true);

        scene.StartGame();
        Assert.Equal(DateTime.MinValue, scene.Game.Player.DataTime);
        Assert.False(scene.Context.IsGetSystemTime);

        scene.Date.Complete(ServerReply);
        Assert.NotEqual(new DateTime(2024, 2, 1), scene.Context.CurrentDateTime); // resumes on the frame loop, not on the replying thread
        scene.Frame();
        Assert.Equal(new DateTime(2024, 2, 1, 0, 0, 0), scene.Context.CurrentDateTime);
        Assert.True(scene.Context.IsGetSystemTime);
        // The late reply corrects the clock in the context but leaves the date the player record
        // got at the start.
        Assert.Equal(DateTime.MinValue, scene.Game.Player.DataTime);
    }

    [Fact]
    public void Login_fills_the_account_and_the_name_field_and_never_logs_the_token()
    {
        var scene = UiScene.Create();

        Assert.Equal("测试玩家", scene.Text("开始界面/用户登录框/名称"));
        Assert.Equal(new[] { "public_profile" }, Assert.Single(scene.Login.Scopes));
        var account = scene.Context.TapTapLogin!;
        // ObjectId and UnionId are both expected to hold the union id.
        Assert.Equal(("union-1", "测试玩家", "open-1", "union-1", "token-1"), (account.ObjectId, account.Name, account.OpenId, account.UnionId, account.AccessToken));
        Assert.Equal("测试玩家", scene.Context.Name);
        Assert.Equal("https://example.invalid/a.png", scene.Context.Avatar);
        Assert.True(scene.Game.Log.Has("Logged in, union id: union-1"));
        // The token is stored in the account, so the log is searched for it line by line.
        Assert.DoesNotContain(scene.Game.Log.Lines, l => l.Text.Contains("token-1"));
    }

    /// <summary>
    /// A row holds the name of the case, the way the fake login is made to fail, and the log line
    /// expected. The name is also shown when the log check fails.
    /// </summary>
    public static TheoryData<string, Action<UiScene.FakeLogin>, string> FailedLogins => new()
    {
        { "cancelled", l => l.Cancel = true, "The player cancelled the login." },
        { "error", l => l.Failure = new InvalidOperationException("网络不可用"), "Login failed: 网络不可用" },
    };

    [Theory]
    [MemberData(nameof(FailedLogins))]
    public void Failed_login_is_only_logged_and_the_game_still_starts(string kind, Action<UiScene.FakeLogin> arrange, string logLine)
    {
        var scene = UiScene.Create(s => arrange(s.Login));

        Assert.True(scene.Game.Log.Has(logLine), kind);
        Assert.Equal("未登录", scene.Text("开始界面/用户登录框/名称"));
        Assert.Null(scene.Context.TapTapLogin);
        Assert.Null(scene.Context.Name);
        // Unlike a login component that cannot start, a cancelled or failed login must not bother
        // the player with a toast.
        Assert.DoesNotContain(scene.Toasts, t => t.Contains("登录"));

        scene.StartGame();
        Assert.Equal(1, scene.Context.State);
        Assert.True(scene.IsShown(GameApp.HomeName));
    }

    [Fact]
    public void Buttons_do_nothing_until_the_login_has_ended()
    {
        var scene = UiScene.Create(s => s.Login.Hold = true);

        // All three main buttons are pressed while the login is pending, and the checks below look
        // for the effect of each: a player, a quit request and the confirmation box.
        scene.Press(UiScene.StartButton);
        scene.Press("开始界面/主要按钮/退出游戏");
        scene.Press("开始界面/主要按钮/删除存档");
        Assert.Null(scene.Context.Player);
        Assert.Equal(0, scene.Platform.QuitRequests);
        Assert.False(scene.IsShown("开始界面/删除确认框"));
        Assert.Equal("未登录", scene.Text("开始界面/用户登录框/名称"));

        scene.Login.Complete();
        // The reply and the steps after it resume one frame each.
        scene.Frame();
        scene.Frame();
        Assert.Equal("测试玩家", scene.Text("开始界面/用户登录框/名称"));
        scene.StartGame();
        Assert.Equal(1, scene.Context.State);
    }

    [Fact]
    public void Login_sdk_that_fails_to_start_toasts_its_message_but_leaves_the_game_playable()
    {
        // Here the component itself fails before a login is tried; its message reaches the player,
        // yet starting must still work.
        var scene = UiScene.Create(s => s.Login.InitFailure = new InvalidOperationException("登录组件初始化失败"));

        Assert.Contains("登录组件初始化失败", scene.Toasts);
        scene.StartGame();
        Assert.Equal(1, scene.Context.State);
    }

    [Fact]
    public void Start_shows_the_home_screen_with_the_welcome_toast()
    {
        var scene = UiScene.Create().StartGame();

        Assert.Equal(1, scene.Context.State);
        Assert.NotNull(scene.Context.Player);
        Assert.False(scene.IsShown(GameApp.StartScreenName));
        Assert.True(scene.IsShown(GameApp.HomeName));
        Assert.Contains("欢迎来到Quorvel游戏!", scene.Toasts);
        // Toasts outlive the start screen they come from.
        Assert.Same(scene.App.GameRoot, scene.Context.GameRoot);
    }

    [Fact]
    public void Start_that_cannot_read_the_save_folder_toasts_and_stays_on_the_start_screen()
    {
        var scene = UiScene.Create(storage: new UnreachableStorage());

        // Presses the button directly, since the start is expected to fail and leave the state at
        // 0.
        scene.Press(UiScene.StartButton);

        Assert.Contains("存档目录无法访问", scene.Toasts);
        Assert.Equal(0, scene.Context.State);
        Assert.True(scene.IsShown(GameApp.StartScreenName));
        Assert.False(scene.IsShown(GameApp.HomeName));
    }

    [Fact]
    public void Delete_keeps_the_id_starts_over_saves_and_quits()
    {
        var storage = new MemorySaveStorage();
        var earlier = TestGame.Create(storage: storage);
        // Gold and a seen guide mark the old game, so that the new record can be told from it
        // after the deletion.
        earlier.Player.Jb = 987654;
        earlier.Player.MyPopGuideList!.Add("qianyan");
        earlier.Context.GameSave!.SaveFile(true);
        var id = earlier.Player.Id;

        var scene = UiScene.Create(storage: storage);
        scene.Press("开始界面/主要按钮/删除存档");
        Assert.True(scene.IsShown("开始界面/删除确认框"));
        scene.Press("开始界面/删除确认框/按钮框/确定");

        // Reads the stored bytes back instead of the game in memory, which shows that the new
        // record was really written before quitting.
        var saved = MessagePackSaveSerializer.Instance.Deserialize(storage.Read(GameSaveFile.SaveName));
        Assert.Equal(id, saved.Id);
        // The new record keeps the old id but has the gold of a new game, 10000 in place of
        // 987654, and no seen guides.
        Assert.Equal(10000, saved.Jb);
        Assert.Empty(saved.MyPopGuideList!);
        // The deleted game is still there as the backup, because saving the new record moved the
        // old one aside.
        Assert.Equal(987654, MessagePackSaveSerializer.Instance.Deserialize(storage.Read(GameSaveFile.SaveName + GameSaveFile.BackupSuffix)).Jb);
        Assert.Equal(0, scene.Context.State);
        Assert.False(scene.IsShown("开始界面/删除确认框"));
        Assert.Equal(1, scene.Platform.QuitRequests);
        Assert.Contains("删除存档成功!", scene.Toasts);
    }

    [Fact]
    public void Delete_on_a_fresh_install_says_there_is_nothing_to_delete_and_writes_nothing()
    {
        var storage = new MemorySaveStorage();
        var scene = UiScene.Create(storage: storage);

        scene.Press("开始界面/主要按钮/删除存档");

        Assert.False(scene.IsShown("开始界面/删除确认框"));
        Assert.Equal(GameRootController.NothingToDelete, scene.Toasts.Last());
        // Pressing delete with empty storage must not create a save as a side effect.
        Assert.False(storage.Exists(GameSaveFile.SaveName));
        Assert.Equal(0, scene.Platform.QuitRequests);
        Assert.True(scene.IsShown(GameApp.StartScreenName));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Delete_asks_first_when_only_the_save_or_only_its_backup_is_there(bool save, bool backup)
    {
        var storage = SavedGame();
        // Starts from storage holding both files and removes one: the case (true, false) keeps the
        // save, (false, true) keeps the backup.
        if (!save) storage.Delete(GameSaveFile.SaveName);
        if (!backup && storage.Exists(GameSaveFile.SaveName + GameSaveFile.BackupSuffix)) storage.Delete(GameSaveFile.SaveName + GameSaveFile.BackupSuffix);
        // Stops the test if the fixture left no backup; otherwise the second case would run with
        // neither file and fail for a misleading reason.
        if (backup && !storage.Exists(GameSaveFile.SaveName + GameSaveFile.BackupSuffix)) throw new InvalidOperationException("the fixture wrote no backup");
        var scene = UiScene.Create(storage: storage);

        scene.Press("开始界面/主要按钮/删除存档");

        Assert.True(scene.IsShown("开始界面/删除确认框"));
        Assert.DoesNotContain(GameRootController.NothingToDelete, scene.Toasts);
    }

    // A game saved twice, so a backup sits beside the save.
    private static MemorySaveStorage SavedGame()
    {
        var storage = new MemorySaveStorage();
        var game = TestGame.Create(storage: storage);
        game.Context.GameSave!.SaveFile(true);
        // The first save creates the file and the second turns it into the backup. The gold
        // changes in between so that the two saves differ, and Flush completes the writing before
        // the storage is handed on.
        game.Player.Jb = 1;
        game.Context.GameSave.SaveFile(true);
        game.Context.GameSave.Flush();
        return storage;
    }

    [Fact]
    public void Cancel_and_quit_buttons()
    {
        // The confirmation box appears only if there is something to delete, so this test needs a
        // saved game.
        var scene = UiScene.Create(storage: SavedGame());

        scene.Press("开始界面/主要按钮/删除存档");
        scene.Press("开始界面/删除确认框/按钮框/取消");
        Assert.False(scene.IsShown("开始界面/删除确认框"));
        // Cancelling must not have loaded or created a player.
        Assert.Null(scene.Context.Player);

        scene.Press("开始界面/主要按钮/退出游戏");
        Assert.Equal(1, scene.Platform.QuitRequests);
    }

    [Fact]
    public void Quit_request_that_throws_is_ignored()
    {
        var scene = UiScene.Create(options: new UiScene.Options(Platform: new ThrowingPlatform()));

        // The platform throws from Quit; the exception must stay inside the button's handler and
        // the screen must remain.
        scene.Press("开始界面/主要按钮/退出游戏");
        Assert.True(scene.IsShown(GameApp.StartScreenName));
    }

    [Fact]
    public void Escape_closes_the_delete_confirmation()
    {
        var scene = UiScene.Create(storage: SavedGame());
        scene.Press("开始界面/主要按钮/删除存档");

        // Closes the confirmation box alone; the start screen beneath it stays.
        scene.App.CloseTopmost();

        Assert.False(scene.IsShown("开始界面/删除确认框"));
        Assert.True(scene.IsShown(GameApp.StartScreenName));
    }

    private sealed class ThrowingDateService : Quorvel.Services.IDateService
    {
        /// <summary>
        /// Throws straight from the call instead of returning a failed task, so the caller must
        /// also guard the call itself.
        /// </summary>
        public Task<DateTime?> GetUtcNowAsync(CancellationToken cancel = default) => throw new HttpRequestException("no route");
    }

    private sealed class ThrowingPlatform : Quorvel.Services.IPlatform
    {
        public bool OpenUrl(string url, out string? error) => throw new InvalidOperationException();

        public void Quit() => throw new InvalidOperationException("no window");
    }

    /// <summary>A save folder the game may not read, as with wrong permissions.</summary>
    private sealed class UnreachableStorage : ISaveStorage
    {
        /// <summary>
        /// The message is the text the test expects to find in a toast.
        /// </summary>
        public bool Exists(string name) => throw new UnauthorizedAccessException("存档目录无法访问");
        public byte[] Read(string name) => throw new UnauthorizedAccessException("存档目录无法访问");

        public SaveFingerprint Fingerprint(string name) => throw new UnauthorizedAccessException("存档目录无法访问");
        public void WriteDurable(string name, byte[] data) => throw new UnauthorizedAccessException("存档目录无法访问");
        public void Copy(string from, string to) => throw new UnauthorizedAccessException("存档目录无法访问");
        public void Replace(string from, string to) => throw new UnauthorizedAccessException("存档目录无法访问");
        public void Delete(string name) => throw new UnauthorizedAccessException("存档目录无法访问");
        public string MoveAside(string name, string tag) => throw new UnauthorizedAccessException("存档目录无法访问");
        /// <summary>
        /// Returns the name without throwing, since describing a file does not touch the folder.
        /// </summary>
        public string Describe(string name) => name;
    }
}
