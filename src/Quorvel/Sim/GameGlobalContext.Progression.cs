using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>Grants months of work: industry experience, attribute points and experience points.</summary>
    public void GiveExpAndAttrPreMonth(int Month)
    {
        var p = P;
        var work = p.PlayerWorkInfo ??= new PlayerWorkInfoModel { CityCode = "", Code = "", Profession = 1 };
        var years = (int)MathF.Floor((float)Month / 12f);
        var rest = Month - 12 * years;
        var list = p.PlayerExpList ??= new();

        var entry = FindExp(work.Profession);
        if (entry == null && work.Profession <= 0)
        {
            // A job without an industry files under the first one; that industry may already
            // have its entry, and a second one would split the experience in two.
            work.Profession = 1;
            entry = FindExp(work.Profession);
        }
        if (entry != null)
        {
            entry.Month += rest;
            entry.Year += years;
            if (entry.Month > 12)
            {
                entry.Month -= 12;
                entry.Year += 1;
            }
            entry.Effect = Config.ProfessionExpRiseRate * entry.Year;
        }
        else
        {
            list.Add(new PlayerExpModel
            {
                Profession = work.Profession,
                Name = work.Profession <= ProfessionCategory.Count ? ProfessionCategory[work.Profession - 1] : "",
                Month = rest,
                Year = years,
                Effect = Config.ProfessionExpRiseRate * years,
            });
        }

        var insight = GetAttrFinalEffect(AttrValue(5), 4);
        var vip = GetVipExpRise();
        var t = (1 + insight * 0.01) * Month;
        p.AttrPoint += t;
        p.ExpPoint += t * (1 + vip * 0.01);

        AddPlayerRecord(RecordTypeEnum.KeepWork, Month);
    }

    /// <summary>Sets the season from the month: 1–5 spring, 6–8 summer, 9–11 autumn, 12 winter.</summary>
    public void UpdateSeason()
    {
        var home = P.PlayerHomeAttr;
        if (home == null) return;
        var x = (int)MathF.Floor((float)home.NowMonth / 3f);
        home.Season = x <= 1 ? "春" : x <= 2 ? "夏" : x <= 3 ? "秋" : "冬";
    }
}
