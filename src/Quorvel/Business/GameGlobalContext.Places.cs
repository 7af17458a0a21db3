using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>City tabs that list cities: "全部" (0) and "五线" (5), both with the quality-5 cities.</summary>
    public static bool IsOpenCityTab(int tab) => tab is 0 or 5;

    /// <summary>The cities a tab offers, in catalogue order; empty for a tab not open yet.</summary>
    public List<CityModel> CitiesOfTab(int tab)
    {
        if (!IsOpenCityTab(tab)) return new List<CityModel>();
        return (CityList ?? new List<CityModel>()).Where(c => c.Quality == 5).ToList();
    }

    /// <summary>Moves the player to a city of an open tab; a job and owned companies stay where they are.</summary>
    public ActionOutcome MoveToCity(string? cityCode, int tab)
    {
        if (!IsOpenCityTab(tab)) return ActionOutcome.Refused("当前城市尚未开放");
        // Only a city the tab lists can be chosen: a code from elsewhere must not strand the player.
        if (!CitiesOfTab(tab).Exists(c => c.Code == cityCode)) return ActionOutcome.Refused("当前城市尚未开放");

        var p = P;
        p.CityCode = cityCode;
        p.CityCategory = tab;
        Save();
        return ActionOutcome.Done();
    }

    /// <summary>Whether i (1-based) names an industry of the game.</summary>
    public bool IsIndustry(int industry) => industry >= 1 && industry <= ProfessionCategory.Count;

    /// <summary>The industry the home list shows and new company records are filed under.</summary>
    public ActionOutcome ChooseProfession(int industry)
    {
        if (!IsIndustry(industry)) return ActionOutcome.Refused("");
        P.ProfessionCategory = industry;
        Save();
        return ActionOutcome.Done();
    }

    /// <summary>The industry recruits receive; it lasts as long as this run and is not saved.</summary>
    public ActionOutcome ChooseRecruitProfession(int industry)
    {
        if (!IsIndustry(industry)) return ActionOutcome.Refused("");
        ZmProfession = industry;
        return ActionOutcome.Done();
    }

    /// <summary>The name of industry i (1-based); empty for one this build does not know.</summary>
    public string IndustryName(int industry) => IsIndustry(industry) ? ProfessionCategory[industry - 1] : "";
}
