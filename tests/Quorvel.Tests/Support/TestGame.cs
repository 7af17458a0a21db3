using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Tests.Support;

/// <summary>A context of its own for one test, with every seam in the test's hand.</summary>
public sealed class TestGame
{
    public ManualClock Clock { get; }
    public IRandomSource Random { get; }
    public ToastCollector Toasts { get; } = new();
    public CapturingLogger Log { get; } = new();
    public ISaveStorage Storage { get; }
    public GameGlobalContext Context { get; }

    public GameFileModel Player => Context.Player!;

    private readonly bool _saveInBackground;

    private TestGame(IRandomSource random, ICatalogueSource catalogues, ISaveStorage storage, ManualClock clock, ISaveSerializer? serializer, bool saveInBackground = false, GameSettings? settings = null)
    {
        _saveInBackground = saveInBackground;
        Random = random;
        Clock = clock;
        Storage = storage;
        Context = new GameGlobalContext(new GameServices
        {
            Random = random,
            DeviceClock = clock,
            RunClock = clock,
            Catalogues = catalogues,
            SaveStorage = storage,
            Serializer = serializer ?? MessagePackSaveSerializer.Instance,
            Toasts = Toasts,
            Logger = Log,
            Settings = settings ?? new GameSettings { StoreDeepLink = "taptap://taptap.cn/app?app_id=test", GroupDeepLink = "mqqapi://card/show_pslcard?uin=test" },
            SaveInBackground = saveInBackground,
        });
        Context.CurrentDateTime = clock.Now;
    }

    /// <summary>
    /// Builds a context and starts a new game. Catalogues default to the small fixed set of
    /// <see cref="TestCatalogues"/>, so rule tests never depend on the balance of the real data.
    /// </summary>
    public static TestGame Create(
        IRandomSource? random = null,
        ICatalogueSource? catalogues = null,
        ISaveStorage? storage = null,
        ManualClock? clock = null,
        ISaveSerializer? serializer = null,
        bool initialize = true,
        bool saveInBackground = false)
    {
        var game = new TestGame(random ?? new ScriptedRandom(), catalogues ?? TestCatalogues.Source, storage ?? new MemorySaveStorage(), clock ?? new ManualClock(), serializer, saveInBackground);
        if (initialize) game.Context.Initialize("test-player", null);
        return game;
    }

    /// <summary>
    /// A second context over the same storage and clock, as the next start of the game; with
    /// <paramref name="settings"/>, the settings that start reads (from its settings.json).
    /// </summary>
    public TestGame Restart(IRandomSource? random = null, DateTime? now = null, GameSettings? settings = null)
    {
        if (now != null) Clock.Now = now.Value;
        var next = new TestGame(random ?? Random, TestCatalogues.Source, Storage, Clock, null, _saveInBackground, settings);
        next.Context.CurrentDateTime = Clock.Now;
        next.Context.Initialize(null, null);
        return next;
    }

    public void SetAttr(int sort, int value) => Player.PlayerAttrList!.First(a => a.Sort == sort).Value = value;

    /// <summary>Puts a piece in the bag and wears it in its category's slot.</summary>
    public PlayerBagModel Wear(int category, double effect, int quality = 1, int level = 0, int star = 0, double lost = 0)
    {
        var piece = new PlayerBagModel
        {
            UniqueCode = "piece-" + category + "-" + Player.PlayerBagList!.Count,
            Code = category == 10 ? "3010" : "300" + category,
            Type = 1,
            Category = category,
            Quanity = quality,
            Level = level,
            Star = star,
            Effect = effect,
            Num = 1,
            Lost = lost,
            IsUsed = true,
        };
        Player.PlayerBagList.Add(piece);
        Player.PlayerEquipmentList!.First(s => s.Category == category).Id = piece.UniqueCode;
        return piece;
    }
}
