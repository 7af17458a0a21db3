using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Tests.Support;
using Quorvel.Tests.Ui.Activities;
using Quorvel.Ui;
using Quorvel.Ui.Kit;

namespace Quorvel.Tests.LongPlay;

/// <summary>
/// The whole game headless on the shipped catalogues, for long runs: a seeded random source,
/// an in-memory save, the simulated video of the desktop, a logged-in account and a gift-code
/// service that answers at once. Only the speed boost differs from the shipped data: it lasts
/// long enough for a whole run and shortens a day to one tick, so that game years pass in
/// thousands of frames rather than millions.
/// </summary>
public sealed class LongPlayScene
{
    private static readonly ICatalogueSource FastCatalogues = new FastSpeedBoost(EmbeddedCatalogueSource.Instance);

    public LongPlayScene(int seed)
    {
        Random = new SeededRandom(seed);
        Game = TestGame.Create(random: Random, catalogues: FastCatalogues, initialize: false);
        Game.Context.CurrentDateTime = DateTime.MinValue;
        Root = new UiRoot(FixedAdvanceMeasurer.Instance, GamePalette.Create());
        App = new GameApp(Game.Context, Root, new GameAppServices
        {
            Date = new UiScene.FakeDateService(DateTime.SpecifyKind(Game.Clock.Now.AddHours(-8), DateTimeKind.Utc)),
            Login = new UiScene.FakeLogin(),
            Platform = Platform,
            GiftCodes = GiftCodes,
        });
        GiftCodes.Reply = new GiftCodeReply(true, new[] { new TapTapGiftModel { Name = "金币", Number = 1000 } }, null);
        App.Start();
        Frame();
        Press(UiScene.StartButton);
        Frame();
    }

    public SeededRandom Random { get; }
    public TestGame Game { get; }
    public GameGlobalContext Context => Game.Context;
    public GameFileModel Player => Context.Player!;
    public UiRoot Root { get; }
    public GameApp App { get; }
    public RecordingPlatform Platform { get; } = new();
    public FakeGiftCodes GiftCodes { get; } = new();

    public UiElement Find(string path) => Root.Find(path) ?? throw new Xunit.Sdk.XunitException("No element at " + path);

    public void Press(string path) => (Find(path).Button ?? throw new Xunit.Sdk.XunitException(path + " is not a button")).Click();

    /// <summary>One frame of dt seconds; the device clock moves with it, as the save throttle and identifiers expect.</summary>
    public void Frame(float dt = 0)
    {
        if (dt > 0) Game.Clock.AdvanceSeconds(dt);
        Root.Update(dt);
    }

    /// <summary>The shipped catalogues, with a speed boost of 12 (a day of one tick) that lasts 50 000 hours.</summary>
    private sealed class FastSpeedBoost : ICatalogueSource
    {
        private readonly ICatalogueSource _inner;

        public FastSpeedBoost(ICatalogueSource inner) => _inner = inner;

        public string? ReadText(string resourceName)
        {
            var text = _inner.ReadText(resourceName);
            if (resourceName != "Data/fljl" || text == null) return text;
            var kinds = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsArray();
            foreach (var kind in kinds)
            {
                if ((string?)kind!["Id"] != "16006") continue;
                kind["Time"] = 50_000;
                kind["Effect"] = 12;
            }
            return kinds.ToJsonString();
        }
    }
}
