using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>The record's statistics, made on first use (older saves have none).</summary>
    public PlayerStatsModel Stats()
    {
        var s = P.PlayerStats ??= new PlayerStatsModel();
        s.ThisLife ??= new LifeStatsModel();
        s.PastLives ??= new LifeStatsModel();
        s.GoldByMonth ??= new List<double>(PlayerStatsModel.MaxMonths);
        s.NetIncomeByMonth ??= new List<double>(PlayerStatsModel.MaxMonths);
        return s;
    }

    private LifeStatsModel Life => Stats().ThisLife!;

    // The counters are called from rules and from the ad's reward, which may come before a game
    // has started; counting is never worth an error.
    private LifeStatsModel? LifeOrNull => Player == null ? null : Life;

    /// <summary>
    /// The figures of the life being played, as the pop-up shows them: its game days are the
    /// record's age and its rebirth count the record's, which older saves already carry.
    /// </summary>
    public LifeStatsModel StatsThisLife()
    {
        var life = Life;
        return new LifeStatsModel
        {
            PlayedSeconds = life.PlayedSeconds,
            GameDays = Math.Max(P.AgeSumDays, 0),
            Rebirths = P.Relive,
            HighestGold = Math.Max(life.HighestGold, P.Jb),
            CompaniesBought = life.CompaniesBought,
            CompaniesSold = life.CompaniesSold,
            EmployeesRecruited = life.EmployeesRecruited,
            AdsWatched = life.AdsWatched,
            GiftCodesRedeemed = life.GiftCodesRedeemed,
            Travels = life.Travels,
        };
    }

    /// <summary>Every life so far, the current one included.</summary>
    public LifeStatsModel StatsAllLives()
    {
        var now = StatsThisLife();
        var past = Stats().PastLives!;
        return new LifeStatsModel
        {
            PlayedSeconds = past.PlayedSeconds + now.PlayedSeconds,
            GameDays = SaturatingSum(past.GameDays, now.GameDays),
            // A save from before the statistics knows its rebirths but not their figures.
            Rebirths = Math.Max(past.Rebirths, P.Relive),
            HighestGold = Math.Max(past.HighestGold, now.HighestGold),
            CompaniesBought = past.CompaniesBought + now.CompaniesBought,
            CompaniesSold = past.CompaniesSold + now.CompaniesSold,
            EmployeesRecruited = past.EmployeesRecruited + now.EmployeesRecruited,
            AdsWatched = past.AdsWatched + now.AdsWatched,
            GiftCodesRedeemed = past.GiftCodesRedeemed + now.GiftCodesRedeemed,
            Travels = past.Travels + now.Travels,
        };
    }

    /// <summary>One second of the day clock: time played and the highest gold.</summary>
    public void CountStatSecond()
    {
        var life = Life;
        life.PlayedSeconds += 1;
        if (P.Jb > life.HighestGold) life.HighestGold = P.Jb;
    }

    /// <summary>A game day's net income, added to the month under way.</summary>
    public void CountStatDay(double netIncome)
    {
        if (double.IsFinite(netIncome)) Stats().MonthNetIncome += netIncome;
    }

    /// <summary>A game month ended: one sample of gold and of the month's net income, the oldest dropped past ten years.</summary>
    public void SampleStatsMonth()
    {
        var s = Stats();
        var gold = P.Jb;
        if (gold > s.ThisLife!.HighestGold) s.ThisLife.HighestGold = gold;
        Append(s.GoldByMonth!, gold);
        Append(s.NetIncomeByMonth!, s.MonthNetIncome);
        s.MonthNetIncome = 0;
    }

    private static void Append(List<double> series, double value)
    {
        // A chart cannot place an infinity; the month still takes its slot so the axes stay in step.
        series.Add(double.IsFinite(value) ? value : 0);
        var over = series.Count - PlayerStatsModel.MaxMonths;
        if (over > 0) series.RemoveRange(0, over);
    }

    private static int SaturatingSum(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);

    public void CountStatCompanyBought() { if (LifeOrNull is { } life) life.CompaniesBought += 1; }

    public void CountStatCompanySold() { if (LifeOrNull is { } life) life.CompaniesSold += 1; }

    public void CountStatEmployeeRecruited() { if (LifeOrNull is { } life) life.EmployeesRecruited += 1; }

    public void CountStatAdWatched() { if (LifeOrNull is { } life) life.AdsWatched += 1; }

    public void CountStatGiftCodeRedeemed() { if (LifeOrNull is { } life) life.GiftCodesRedeemed += 1; }

    public void CountStatTravel() { if (LifeOrNull is { } life) life.Travels += 1; }

    /// <summary>
    /// Death: the ending life's figures join the past lives' and the charts start again. Runs
    /// before the rebirth resets the age, whose days it keeps.
    /// </summary>
    public void StatsRollLife()
    {
        var s = Stats();
        var life = s.ThisLife!;
        var past = s.PastLives!;
        past.PlayedSeconds += life.PlayedSeconds;
        past.GameDays = SaturatingSum(past.GameDays, Math.Max(P.AgeSumDays, 0));
        past.Rebirths = Math.Max(past.Rebirths, P.Relive) + 1;
        past.HighestGold = Math.Max(past.HighestGold, Math.Max(life.HighestGold, P.Jb));
        past.CompaniesBought += life.CompaniesBought;
        past.CompaniesSold += life.CompaniesSold;
        past.EmployeesRecruited += life.EmployeesRecruited;
        past.AdsWatched += life.AdsWatched;
        past.GiftCodesRedeemed += life.GiftCodesRedeemed;
        past.Travels += life.Travels;
        s.ThisLife = new LifeStatsModel();
        s.GoldByMonth!.Clear();
        s.NetIncomeByMonth!.Clear();
        s.MonthNetIncome = 0;
    }
}
