/*
 * Opens the screens of ScreenRegistry over one prepared game and compares what they show.
 * World.Arranged builds the game, Openers maps a layout name to the call that opens it, and
 * Changes alters the record behind an open screen. The main theory opens a screen, applies a
 * change, runs one second and takes a snapshot with Shown, then reopens the screen and expects the
 * same snapshot. The registry supplies the test cases, so a new screen needs an entry in Openers.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Items;
using Quorvel.Tests.Support;
using Quorvel.Ui;
using Quorvel.Ui.Kit;
using Quorvel.Ui.Page;
using Quorvel.Ui.Pop;

namespace Quorvel.Tests.Ui.Shell;

/// <summary>
/// Every registered screen, opened over one record that has something of everything: it binds
/// and draws with no path that misses, and after the record changes behind it (midnight's
/// reset, a month's end, rules run elsewhere) it shows in that frame what it would show if it
/// were opened afresh on the changed record.
/// </summary>
public class EveryScreenTests
{
    /// <summary>
    /// Arranged makes this company the player's own, for the manage screen; the other one serves
    /// the info screen and the application for a post.
    /// </summary>
    private const string Owned = "2002";
    private const string NotOwned = "2001";

    /// <summary>How each screen is opened, as the game opens it.</summary>
    private static readonly Dictionary<string, Action<World>> Openers = new()
    {
        [PageAttributeController.LayoutName] = w => w.Scene.Open("属性"),
        [PageBackpackController.LayoutName] = w => w.Scene.Open("背包"),
        [PageShopController.LayoutName] = w => w.Scene.Open("商城"),
        [PageTaskController.LayoutName] = w => w.Scene.Open("任务"),
        [PageEmployeeController.LayoutName] = w => w.Scene.Open("雇员"),
        [PageTzController.LayoutName] = w => w.Scene.Open("理财"),
        [PageQyController.LayoutName] = w => w.Scene.Open("奇遇"),
        [PageFriendController.LayoutName] = w => w.Scene.Open("好友"),
        [PageSystemController.LayoutName] = w => w.Scene.Open("系统"),
        [PopOfflineFrmController.LayoutName] = w => w.Popups.PopOfflineFrm(new OfflineModel { OfflineTime = "1小时0分钟0秒", SystemTime = "0年1月0日", NormalIncome = 400, NormalReputation = 2 }),
        [PopEventsController.LayoutName] = w => w.Popups.PopFlFrm(),
        [PopCitySelectController.LayoutName] = w => w.Popups.PopCitySelectFrm(),
        [PopProfessionSelectController.LayoutName] = w => w.Popups.PopProfessionSelectFrm(1),
        [PopStoreInfoController.LayoutName] = w => w.Popups.PopStoreInfoFrm(w.Company(NotOwned)),
        [PopStoreManageController.LayoutName] = w => w.Popups.PopStoreManageFrm(w.Company(Owned)),
        [PopEmployeeDetailController.LayoutName] = w => w.Popups.PopEmployeeDetailFrm(w.LeaderId),
        [PopEmployeeSelectController.LayoutName] = w => w.Popups.PopEmployeeSelectFrm(w.LeaderId),
        [PopEquipmentDetailController.LayoutName] = w => w.Popups.PopEquipmentDetailFrm(w.Piece),
        [PopSettingsController.LayoutName] = w => w.Popups.Show<PopSettingsController>(),
        [PopHotkeysController.LayoutName] = w => w.Popups.Show<PopHotkeysController>(),
        [PopImportController.LayoutName] = w => w.Popups.Show<PopImportController>(),
        [PopStatsController.LayoutName] = w => w.Popups.Show<PopStatsController>(),
        [PopExportController.LayoutName] = w => w.Popups.Show<PopExportController, PopExportController.Written>(new("/数据/存档导出-20261224-101010.txt", true)),
        [PopKeyboardController.LayoutName] = w => w.Popups.Show<PopKeyboardController, UiElement>(w.Scene.Find(UiScene.Pages + PageSystemController.LayoutName + "/" + PageSystemController.CodeFieldPath)),
        [SmBeginController.LayoutName] = w => w.Popups.Show<SmBeginController>(),
        [SmHomeController.LayoutName] = w => w.Popups.Show<SmHomeController>(),
        [SmAttrController.LayoutName] = w => w.Popups.Show<SmAttrController>(),
        [SmEmployeeController.LayoutName] = w => w.Popups.Show<SmEmployeeController>(),
        [SmLcController.LayoutName] = w => w.Popups.Show<SmLcController>(),
        [SmQyController.LayoutName] = w => w.Popups.Show<SmQyController>(),
        [SmFirendController.LayoutName] = w => w.Popups.Show<SmFirendController>(),
    };

    /// <summary>Changes of the record that no press on the screen itself made.</summary>
    private static readonly Dictionary<string, Action<World>> Changes = new()
    {
        ["midnight"] = w =>
        {
            var now = w.Context.CurrentDateTime;
            // Moves to one second past the next midnight: from 10:00:00 that is 14 hours and 1
            // second. The reset itself waits for the tick in the frame that follows.
            w.Game.Clock.Advance(now.Date.AddDays(1).AddSeconds(1) - now);
        },
        ["month end"] = w =>
        {
            var home = w.Player.PlayerHomeAttr!;
            // Day 30 with its seconds used up puts the game on the edge of a new month, which the
            // next one-second tick crosses.
            home.NowDay = 30;
            w.Player.CurrentSeconds = (int)w.Context.FinalDaySeconds;
        },
        ["rules elsewhere"] = w =>
        {
            var c = w.Context;
            var p = w.Player;
            // The funds come first, because the purchase and upgrades below have to succeed. Each
            // is asserted, since a refused rule would change nothing and leave the comparison with
            // little to prove.
            p.Jb += 5_000_000;
            p.Zs += 5000;
            Assert.True(c.BuyShopGood(c.ShopGoods(GameGlobalContext.DiamondShop).First(), GameGlobalContext.DiamondShop).Ok);
            Assert.True(c.UpgradeStore(p.CityCode!, Owned).Ok);
            Assert.True(c.UpgradeEmployee(w.LeaderId).Ok);
            Assert.True(c.UpgradeEquipment(w.Piece).Ok);
            Assert.True(c.ApplyForPost(NotOwned, 3).Ok);
            c.AddPlayerRecord(RecordTypeEnum.AdView, 1);
            c.CheckEventStatus();
            // These are plain writes to the record that announce nothing themselves; the screen
            // learns of them from the tick's announcement.
            p.QyAdCount += 1;
            p.AttrPoint += 3;
            p.IsAudioOn = !p.IsAudioOn;
        },
    };

    public static TheoryData<string> Screens() => new(ScreenRegistry.Screens.Select(e => e.LayoutName));

    /// <summary>
    /// Pairs each registered screen with each of the three changes. Only the names travel as test
    /// data, and the test looks the delegates up again.
    /// </summary>
    public static TheoryData<string, string> ScreensAndChanges()
    {
        var data = new TheoryData<string, string>();
        foreach (var e in ScreenRegistry.Screens)
            foreach (var change in Changes.Keys)
                data.Add(e.LayoutName, change);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_registered_screen_binds_and_redraws_with_every_path_found(string screen)
    {
        var w = World.Arranged();

        Open(w, screen);
        // The announcement makes the open screen redraw, so paths used only when refreshing are
        // looked up as well as those used when binding.
        w.Context.AnnounceChange();
        w.Scene.Frame(1f);

        Assert.True(w.Element(screen).ActiveInHierarchy, screen + " did not open");
        // A missed path may be logged rather than thrown, so the log has to be free of errors too.
        Assert.Empty(w.Game.Log.Lines.Where(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(ScreensAndChanges))]
    public void An_open_screen_shows_a_change_of_the_record_in_the_frame_of_the_change(string screen, string change)
    {
        var w = World.Arranged();
        Open(w, screen);
        // Draws the screen once on the old record, so that what it shows later comes from
        // following the change.
        w.Scene.Frame();

        Changes[change](w);
        // One second: the tick runs (and with it the reset or the month's end) and announces.
        w.Scene.Frame(1f);
        // Taken before the screen is reopened, as reopening would refresh a stale text and hide
        // the failure.
        var followed = Shown(w.Element(screen));

        // Reopens in the same world, so both snapshots come from one record and can differ only in
        // how the screen was brought up to date.
        Open(w, screen);
        w.Scene.Frame();
        var fresh = Shown(w.Element(screen));

        Assert.Equal(fresh, followed);
    }

    [Fact]
    public void Every_registered_screen_has_a_way_to_open_it_here()
    {
        // Comparing both sorted lists catches a registered screen without an opener as well as an
        // opener whose screen is gone.
        Assert.Equal(ScreenRegistry.Screens.Select(e => e.LayoutName).Order(StringComparer.Ordinal), Openers.Keys.Order(StringComparer.Ordinal));
    }

    private static void Open(World w, string screen) =>
        (Openers.TryGetValue(screen, out var open) ? open : throw new Xunit.Sdk.XunitException("No opener for " + screen))(w);

    /// <summary>What a player sees of the screen: every shown text, by path.</summary>
    private static List<string> Shown(UiElement screen)
    {
        var lines = new List<string>();
        void Walk(UiElement e)
        {
            // A hidden element ends the walk down its branch, because its children are not seen
            // either, whatever their own flags say.
            if (e.Destroyed || !e.ActiveSelf) return;
            // The colour is part of the line, so a state shown by colour alone still counts as a
            // difference.
            if (e.Text is { } text) lines.Add(e.Path + " = " + text.Value + " " + text.Color);
            // A button that should have become enabled or disabled differs here even when its
            // label is unchanged.
            if (e.Button is { } button) lines.Add(e.Path + " pressable " + button.Interactable);
            foreach (var child in e.Children) Walk(child);
        }
        Walk(screen);
        return lines;
    }

    /// <summary>The started game over a record with a company owned and one worked at, leaders, a piece, wealth and boosts running.</summary>
    private sealed class World
    {
        private World(UiScene scene) => Scene = scene;

        public UiScene Scene { get; }
        public TestGame Game => Scene.Game;
        public GameGlobalContext Context => Scene.Context;
        public GameFileModel Player => Scene.Player;
        public PopFormController Popups => Scene.App.PopFrm!;
        /// <summary>
        /// This and Piece hold placeholders until Arranged fills them, so a World has to come from
        /// there.
        /// </summary>
        public string LeaderId { get; private set; } = "";
        public PlayerBagModel Piece { get; private set; } = null!;

        public ProfessionModel Company(string code) => Context.ProfessionList!.First(c => c.Code == code);

        /// <summary>
        /// Pages and pop-ups hang under different parents, and the registered kind picks which. A
        /// name that is not registered makes First throw.
        /// </summary>
        public UiElement Element(string screen) =>
            Scene.Find((ScreenRegistry.Screens.First(e => e.LayoutName == screen).Kind == ScreenKind.Page ? GameApp.PagesName : GameApp.LayerName) + "/" + screen);

        public static World Arranged()
        {
            var w = new World(UiScene.Create().StartPastGuides());
            var g = w.Game;
            var p = w.Player;
            // Marks the listed guides as seen, so that none opens over the screen under test. The
            // guide screens are still tested, since their openers go through Show.
            p.MyPopGuideList!.AddRange(w.Context.PopGuideList);
            var store = Fixtures.Store(g, Owned, own: true, level: 2, star: 1);
            w.LeaderId = store.ZcId!;
            // A second leader is kept off work, so the record holds an idle one beside the one
            // running the store.
            var idle = Fixtures.Leader(g, 2, 8, 100, own: true);
            idle.IsOnWork = false;
            idle.Position = 0;
            w.Piece = ItemFixtures.Piece(g, 1, quality: 2, level: 1);
            g.Wear(2, 4);
            ItemFixtures.Stack(g, GameGlobalContext.VoucherCode, 3);
            p.PlayerLcList = new() { new LcModel { Code = "6001", Num = 1, FinalTime = 100, TotalTime = 2160 } };
            Fixtures.Event(g, "16001", 500);
            ItemFixtures.Task(g, RecordTypeEnum.SoldEquipment, 3);
            // Today's purchases and ad counts, which midnight's reset takes back.
            Assert.True(w.Context.BuyShopGood(w.Context.ShopGoods(GameGlobalContext.DiamondShop).First(), GameGlobalContext.DiamondShop).Ok);
            // The counts start above zero so that midnight's reset has something visible to take
            // back.
            p.QyAdCount = 1;
            p.AttrAdCount = 1;
            // The record was edited directly, so the home figures are recomputed, the change
            // announced and a frame run before a test opens its screen.
            w.Context.UpdateHomeAttr();
            w.Context.AnnounceChange();
            w.Scene.Frame();
            return w;
        }
    }
}
