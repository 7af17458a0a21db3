namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>Brings the wage of the current job in line with its company's figures; run at each month end.</summary>
    public void RefreshPlayerWorkInfo()
    {
        var work = P.PlayerWorkInfo;
        if (work is not { IsWork: true }) return;
        var city = work.CityCode ?? "";
        var code = work.Code ?? "";
        var line = work.Position - 1;
        var store = FindStore(city, code);
        if (store == null)
        {
            // The first look at the company creates its record, as the company pop-up would.
            var d = GetStoreInfoByCode(city, code);
            if (line >= 0 && line < d.StoreEmployeeList.Count) work.Income = d.StoreEmployeeList[line].Salary;
            return;
        }
        // The pay of the post straight from the figures: the month end builds no company view.
        var f = ComputeFigures(store, out _, out _, out _);
        if (line is >= 0 and <= 2) work.Income = line switch { 0 => f.Pay1, 1 => f.Pay2, _ => f.Pay3 };
    }
}
