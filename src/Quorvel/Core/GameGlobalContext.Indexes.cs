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
    /// Builds the lookup tables of a record just read, on the thread that read it (the save's
    /// read ahead), so the start press finds them built: a large record's companies, staff and bag
    /// are otherwise indexed by the first look-ups on the frame thread. The same pass tells the
    /// start's repair whether any company or employee is listed twice. A table is used only by a
    /// context that starts this very record with its lists unchanged; otherwise it is ignored.
    /// </summary>
    public static void PrepareIndexes(GameFileModel record)
    {
        if (record.StoreInfoList is { } stores) new StoreKeyIndex().Seed(stores);
        if (record.EmployeeList is { } employees) new EmployeeIdIndex().Seed(employees);
        if (record.PlayerBagList is { } bag) new BagCodeIndex().Seed(bag);
    }

    /// <summary>Whether the tables built ahead found no company and no employee listed twice (or missing), so the repair has nothing to merge.</summary>
    internal static bool KnownFreeOfDuplicates(GameFileModel record) =>
        (record.StoreInfoList is not { Count: > 1 } stores || RecordIndex<StoreInfoModel, (string?, string?)>.SeededUnique(stores))
        && (record.EmployeeList is not { Count: > 1 } employees || RecordIndex<EmployeeModel, string>.SeededUnique(employees));

    /// <summary>
    /// For code that edits the record's lists or membership flags directly (a migration, a
    /// test's setup): the indexes rebuild from the lists at their next use. The rules never need
    /// it; they change membership through the setters below.
    /// </summary>
    public void NoteRecordsChanged()
    {
        // Tables built ahead over the lists no longer fit them either.
        if (Player is { } p)
        {
            if (p.StoreInfoList != null) IndexSeeds.Take(p.StoreInfoList);
            if (p.EmployeeList != null) IndexSeeds.Take(p.EmployeeList);
            if (p.PlayerBagList != null) IndexSeeds.Take(p.PlayerBagList);
        }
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
