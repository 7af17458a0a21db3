using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Bench;

/// <summary>
/// A player deep into the game: every company of every tier-5 city looked at, 17 of them owned
/// across several cities and run by the player's own staff, 200 own employees, a full bag with
/// all ten slots worn, eight wealth products and all six boosts running. Built with the game's
/// own rules where one exists; fields without an action rule yet are set directly.
/// A larger scale grows it as months of play would: the world, the own staff and the bag
/// grow by the factor (the owned companies stay at the ownership limit). The catalogue has
/// only so many cities, so beyond the first copy the world is looked at again under city
/// codes of its own (the rule makes their records and leaders as for any city).
/// </summary>
public sealed class LateGameRecord
{
    public const int OwnedCompanies = 17;
    public const int OwnEmployees = 200;
    public const int BagEntries = 300;
    public const int WealthProducts = 8;

    private LateGameRecord(GameGlobalContext context, ISaveStorage storage, int scale)
    {
        Context = context;
        Storage = storage;
        Scale = scale;
    }

    /// <summary>How many times the late-game record this one is.</summary>
    public int Scale { get; }

    public GameGlobalContext Context { get; }

    public ISaveStorage Storage { get; }

    public GameFileModel Player => Context.Player!;

    /// <summary>The first owned company, in list order.</summary>
    public StoreInfoModel FirstOwned => Player.StoreInfoList!.First(s => s.IsOwn);

    /// <summary>Every tier-5 city of the shipped catalogue.</summary>
    public const int AllTierFiveCities = 28;

    /// <summary>
    /// Builds the record; fewer cities looked at (at least the five with owned companies) give
    /// the same owned part on a smaller world, to show what the world's size costs.
    /// </summary>
    public static LateGameRecord Build(int citiesLookedAt = AllTierFiveCities, int seed = 20261215, int scale = 1, ISaveStorage? storage = null)
    {
        if (citiesLookedAt < 5) throw new ArgumentOutOfRangeException(nameof(citiesLookedAt), "The owned companies lie in five cities.");
        if (scale < 1) throw new ArgumentOutOfRangeException(nameof(scale));
        storage ??= new MemorySaveStorage();
        var context = new GameGlobalContext(new GameServices
        {
            Random = new SeededRandomSource(seed),
            DeviceClock = BenchClockInstance,
            RunClock = BenchClockInstance,
            Catalogues = EmbeddedCatalogueSource.Instance,
            SaveStorage = storage,
            Serializer = MessagePackSaveSerializer.Instance,
            Settings = new GameSettings(),
        });
        context.CurrentDateTime = BenchClockInstance.Now;
        context.Initialize("bench-player", null);
        var record = new LateGameRecord(context, storage, scale);
        record.Populate(citiesLookedAt);
        return record;
    }

    private static readonly BenchClock BenchClockInstance = new();

    private void Populate(int citiesLookedAt)
    {
        var c = Context;
        var p = Player;
        var cities = c.CityList!.Where(x => x.Quality == 5).Select(x => x.Code!).Take(citiesLookedAt).ToList();
        var companies = c.ProfessionList!;

        // Looking at a city's company list creates every record with its two leaders.
        for (var copy = 0; copy < Scale; copy++)
        {
            foreach (var city in cities)
            {
                var looked = copy == 0 ? city : city + "-" + copy.ToString(System.Globalization.CultureInfo.InvariantCulture);
                foreach (var company in companies) c.GetStoreInfoByCode(looked, company.Code!);
            }
        }

        var rng = new Random(7);
        var owned = new List<StoreInfoModel>();
        // 17 companies in the first five tier-5 cities, different industries in each.
        for (var i = 0; i < OwnedCompanies; i++)
        {
            var city = cities[i % 5];
            var code = companies[(i * 7) % companies.Count].Code;
            var store = p.StoreInfoList!.First(s => s.CityCode == city && s.Code == code);
            c.SetOwned(store, true);
            store.Level = rng.Next(0, 8);
            store.Star = rng.Next(0, 4);
            store.DyNum = rng.Next(8, 21);
            owned.Add(store);
        }

        for (var i = 0; i < OwnEmployees * Scale; i++)
        {
            var city = cities[i % cities.Count];
            var company = companies[i % companies.Count];
            var e = c.AddNewEmployee(city, company.Trade, company.Code!, 1 + i % 2, i % 3 == 0 ? 3 : 2);
            e.Level = rng.Next(0, 20);
            e.Star = rng.Next(0, 5);
        }

        // The owned companies are led by the player's own people; the rest of the staff idles.
        var own = p.EmployeeList!.Where(e => e.IsOwn).ToList();
        for (var i = 0; i < owned.Count; i++)
        {
            var zc = own[2 * i];
            var fzc = own[2 * i + 1];
            c.SetOnWork(zc, true);
            c.SetOnWork(fzc, true);
            owned[i].ZcId = zc.Id;
            owned[i].FzcId = fzc.Id;
        }

        // Equipment categories 1–10 are codes 3001–3010; 3011–3015 are stackable items.
        for (var i = 0; p.PlayerBagList!.Count < BagEntries * Scale - 5; i++)
        {
            c.AddEquipment((3001 + i % 10).ToString(System.Globalization.CultureInfo.InvariantCulture), 1 + i % 7);
        }
        for (var code = 3011; code <= 3015; code++) c.GetGoodsToBag(code.ToString(System.Globalization.CultureInfo.InvariantCulture), 5 + code % 7);
        foreach (var piece in p.PlayerBagList!)
        {
            if (piece.Type != 1) continue;
            piece.Level = rng.Next(0, 6);
            piece.Star = rng.Next(0, 4);
        }
        foreach (var slot in p.PlayerEquipmentList!)
        {
            // The last piece of each category is worn, so lookups go deep into the bag.
            var piece = p.PlayerBagList.Last(b => b.Type == 1 && b.Category == slot.Category);
            slot.Id = piece.UniqueCode;
            piece.IsUsed = true;
        }

        var day = c.FinalDaySeconds;
        var products = c.TzList!;
        for (var i = 0; i < WealthProducts; i++)
        {
            var product = products[i % products.Count];
            var term = product.Year * 360 * day;
            p.PlayerLcList!.Add(new LcModel { Code = product.Code, Num = 1 + i, TotalTime = term, FinalTime = term * 0.75 });
        }

        foreach (var kind in c.FlSmallList!) c.ApplyBoostReward(kind.Id!);
        // Half a day left on every boost, the instant kinds included, so that none of them runs
        // out while the clock is measured.
        foreach (var ev in p.PlayerEventsList!) ev.FinalTime = 12 * 3600;

        var job = owned[3];
        p.PlayerWorkInfo = new PlayerWorkInfoModel { IsWork = true, CityCode = job.CityCode, Code = job.Code, Profession = job.Profession, Position = 2 };
        c.RefreshPlayerWorkInfo();
        for (var trade = 1; trade <= 9; trade++)
        {
            p.PlayerExpList!.Add(new PlayerExpModel { Profession = trade, Name = c.ProfessionCategory[trade - 1], Year = trade * 2, Month = 5, Effect = Config.ProfessionExpRiseRate * trade * 2 });
        }
        foreach (var attr in p.PlayerAttrList!) attr.Value = 40 + attr.Sort * 10;
        p.AgeSumDays = 35 * 360;
        p.Jb = 8.5e9;
        p.Zs = 120000;
        for (var i = 0; i < 40; i++) c.AddPlayerRecord((RecordTypeEnum)(1 + i % 10), 1 + i);

        c.UpdateHomeAttr();
        c.GameSave!.SaveFile(true);
        // Start again from the save, as the game does: that also sets the day length of the
        // running speed boost.
        c.Initialize(null, null);
        _dayLength = c.FinalDaySeconds;
        _snapshot = MessagePackSaveSerializer.Instance.Serialize(c.Player!);
    }

    private double _dayLength;
    private byte[] _snapshot = Array.Empty<byte>();

    /// <summary>Puts the copy in place as last saved the given time ago, then works out the time away.</summary>
    public OfflineModel? RunOffline(GameFileModel copy, TimeSpan away)
    {
        copy.LastModifyTime = Context.CurrentDateTime - away;
        Context.Player = copy;
        Context.FinalDaySeconds = _dayLength;
        return Context.CalcOffline();
    }

    /// <summary>
    /// A deep copy of the record as built, through the save format as a fresh start would read
    /// it. Copies come from the snapshot, never from the record in play, which the measured
    /// ticks and offline calculations have moved on.
    /// </summary>
    public GameFileModel CloneRecord() => MessagePackSaveSerializer.Instance.Deserialize(_snapshot);

    /// <summary>Puts a fresh copy of the built record in place and warms what the rules keep.</summary>
    public void Restore(GameFileModel copy)
    {
        Context.Player = copy;
        Context.FinalDaySeconds = _dayLength;
        Context.UpdateHomeAttr();
    }
}
