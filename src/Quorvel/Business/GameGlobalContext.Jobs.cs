namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    /// <summary>Brings the wage of the current job in line with its company's figures; run at each month end.</summary>
    public void RefreshPlayerWorkInfo()
    {
        var work = P.PlayerWorkInfo;
        if (work is not { IsWork: true }) return;
        var d = GetStoreInfoByCode(work.CityCode ?? "", work.Code ?? "");
        var line = work.Position - 1;
        if (line >= 0 && line < d.StoreEmployeeList.Count) work.Income = d.StoreEmployeeList[line].Salary;
    }
}
