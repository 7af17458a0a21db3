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
    private readonly IdleStaffLedger _idleStaff = new();

    /// <summary>
    /// For code that edits the record's lists or membership flags directly (a migration, a
    /// test's setup): the indexes rebuild from the lists at their next use. The rules never need
    /// it; they change membership through the setters below.
    /// </summary>
    public void NoteRecordsChanged()
    {
        _storeIndex.Forget();
        _employeeIndex.Forget();
        _bagIndex.Forget();
        _professionIndex.Forget();
        _ownedStores.Forget();
        _idleStaff.Forget();
    }

    /// <summary>The company is the player's own from now on, or no longer.</summary>
    public void SetOwned(StoreInfoModel store, bool own)
    {
        if (store.IsOwn == own) return;
        store.IsOwn = own;
        // The owned companies are summed in list order, so the short list is rebuilt rather than patched.
        _ownedStores.Forget();
    }

    /// <summary>The employee is one of the player's own from now on, or no longer.</summary>
    public void SetOwned(EmployeeModel employee, bool own)
    {
        if (employee.IsOwn == own) return;
        employee.IsOwn = own;
        _idleStaff.Reconsider(employee);
    }

    /// <summary>The employee holds a post from now on, or is idle.</summary>
    public void SetOnWork(EmployeeModel employee, bool onWork)
    {
        if (employee.IsOnWork == onWork) return;
        employee.IsOnWork = onWork;
        _idleStaff.Reconsider(employee);
    }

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
