/*
 * Groups the calendar, power and daily totals that the save carries in
 * GameFileModel.PlayerHomeAttr. The figures are stored values: setting TotalIncome or TotalPay
 * does not recompute NetIncome, so whoever writes one must update the others.
 */
using MessagePack;

namespace Quorvel.Model;

/// <summary>Calendar, power and the daily figures last computed.</summary>
[MessagePackObject(true)]
public sealed class PlayerHomeAttrModel
{
    public double Power { get; set; }
    public double MaxPower { get; set; }
    public int NowYear { get; set; }
    public int NowMonth { get; set; }
    public string? Season { get; set; }
    public int NowDay { get; set; }
    public double TotalIncome { get; set; }
    public double TotalPay { get; set; }
    public double NetIncome { get; set; }
    public int CompanyNum { get; set; }
    public int EmployeesNum { get; set; }
    public double CompanyFocus { get; set; }
}
