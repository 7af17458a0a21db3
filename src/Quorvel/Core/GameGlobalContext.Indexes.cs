using Quorvel.Model;

namespace Quorvel.Core;

public sealed partial class GameGlobalContext
{
    // A late game holds thousands of looked-at companies and their leaders; the daily figures
    // and the tick look records up by key and sum only the owned ones, so both go through these.
    private readonly StoreKeyIndex _storeIndex = new();
    private readonly EmployeeIdIndex _employeeIndex = new();
    private readonly BagCodeIndex _bagIndex = new();
    private readonly ProfessionCodeIndex _professionIndex = new();
    private readonly MembershipView<StoreInfoModel> _ownedStores = new(s => s.IsOwn);
    private readonly MembershipView<EmployeeModel> _idleOwnEmployees = new(e => e.IsOwn && !e.IsOnWork);

    private sealed class StoreKeyIndex : RecordIndex<StoreInfoModel, (string?, string?)>
    {
        protected override bool TryGetKey(StoreInfoModel record, out (string?, string?) key)
        {
            key = (record.CityCode, record.Code);
            return true;
        }
    }

    private sealed class EmployeeIdIndex : RecordIndex<EmployeeModel, string>
    {
        protected override bool TryGetKey(EmployeeModel record, out string key)
        {
            key = record.Id!;
            return key != null;
        }
    }

    private sealed class ProfessionCodeIndex : RecordIndex<ProfessionModel, string>
    {
        protected override bool TryGetKey(ProfessionModel record, out string key)
        {
            key = record.Code!;
            return key != null;
        }
    }

    private sealed class BagCodeIndex : RecordIndex<PlayerBagModel, string>
    {
        protected override bool TryGetKey(PlayerBagModel record, out string key)
        {
            key = record.UniqueCode!;
            return key != null;
        }
    }
}
