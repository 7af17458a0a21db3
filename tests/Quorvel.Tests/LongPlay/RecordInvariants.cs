/*
 * Reads a player record and returns its faults as text, an empty list meaning that none was found.
 * Check first sends the whole record through CheckNumbers, which walks it by reflection, and then
 * compares the lists with each other: slots with the bag, company leaders with the employees, and
 * keys with their duplicates. A missing list is read as empty. LongPlayer calls Check after each
 * rebirth and at the end of a run, and puts the moment before each fault.
 */
using System.Collections;
using System.Reflection;
using Quorvel.Core;
using Quorvel.Model;

namespace Quorvel.Tests.LongPlay;

/// <summary>What must hold of a player record whatever was pressed: the faults are listed, not thrown, so a run reports them all.</summary>
public static class RecordInvariants
{
    public static List<string> Check(GameGlobalContext context)
    {
        var faults = new List<string>();
        var p = context.Player;
        // Without a record nothing else can be read, so this is the one fault that ends the check
        // early.
        if (p == null)
        {
            faults.Add("no record");
            return faults;
        }

        CheckNumbers(p, "record", faults);

        var slots = p.PlayerEquipmentList ?? new();
        // Sorting makes the order of the slots irrelevant, and one comparison then catches a
        // missing, doubled or out-of-range category: 1, 2, 3, 3, 4 and so on fails. A missing slot
        // list fails here as well.
        var categories = slots.Select(s => s.Category).OrderBy(c => c).ToList();
        if (!categories.SequenceEqual(Enumerable.Range(1, 10)))
            faults.Add("equipment slots are not one per category 1..10: " + string.Join(",", categories));

        var bag = p.PlayerBagList ?? new();
        foreach (var dup in bag.GroupBy(b => b.UniqueCode).Where(g => g.Count() > 1))
            faults.Add($"bag entry {dup.Key} appears {dup.Count()} times");
        // A slot with an empty Id wears nothing and is skipped. The tests below are chained, so a
        // slot reports only its first fault.
        foreach (var slot in slots.Where(s => !string.IsNullOrEmpty(s.Id)))
        {
            var piece = bag.FirstOrDefault(b => b.UniqueCode == slot.Id);
            if (piece == null) faults.Add($"slot {slot.Category} wears {slot.Id}, which is not in the bag");
            else if (piece.Category != slot.Category) faults.Add($"slot {slot.Category} wears a piece of category {piece.Category}");
            else if (!piece.IsUsed) faults.Add($"slot {slot.Category} wears {slot.Id}, which is not marked worn");
        }
        // The same link checked from the bag's side: the loop above starts from the slots and
        // cannot see a piece marked worn that no slot names.
        var wornIds = slots.Select(s => s.Id).Where(id => !string.IsNullOrEmpty(id)).ToHashSet();
        foreach (var piece in bag.Where(b => b.IsUsed && !wornIds.Contains(b.UniqueCode)))
            faults.Add($"bag entry {piece.UniqueCode} is marked worn but no slot wears it");
        foreach (var piece in bag.Where(b => b.Num < 0))
            faults.Add($"bag entry {piece.UniqueCode} holds {piece.Num}");

        var employees = p.EmployeeList ?? new();
        foreach (var dup in employees.GroupBy(e => e.Id).Where(g => g.Count() > 1))
            faults.Add($"employee {dup.Key} appears {dup.Count()} times");
        var ids = employees.Select(e => e.Id).ToHashSet();

        var stores = p.StoreInfoList ?? new();
        // The key is city and code together, so the same company code in two cities is no
        // duplicate.
        foreach (var dup in stores.GroupBy(s => (s.CityCode, s.Code)).Where(g => g.Count() > 1))
            faults.Add($"company {dup.Key.CityCode}/{dup.Key.Code} has {dup.Count()} records");
        // Companies not owned are checked too, so each record needs both leaders in the employee
        // list.
        foreach (var s in stores)
        {
            if (!ids.Contains(s.ZcId)) faults.Add($"company {s.CityCode}/{s.Code}: its 总裁 {s.ZcId} is not in the employee list");
            if (!ids.Contains(s.FzcId)) faults.Add($"company {s.CityCode}/{s.Code}: its 副总裁 {s.FzcId} is not in the employee list");
        }

        foreach (var dup in (p.PlayerLcList ?? new()).GroupBy(l => l.Code).Where(g => g.Count() > 1))
            faults.Add($"wealth product {dup.Key} has {dup.Count()} records");
        foreach (var dup in (p.PlayerEventsList ?? new()).GroupBy(e => e.Id).Where(g => g.Count() > 1))
            faults.Add($"boost {dup.Key} has {dup.Count()} records");
        // A type may have two records, one for today and one not, so only a repeat of the same
        // pair is a fault.
        foreach (var dup in (p.PlayerRecordList ?? new()).GroupBy(r => (r.Type, r.IsToday)).Where(g => g.Count() > 1))
            faults.Add($"action record {dup.Key} appears {dup.Count()} times");

        // Gold may fall below zero: a day whose costs exceed its income takes it there by rule.
        if (p.Zs < 0) faults.Add($"diamonds are {p.Zs}");
        // NaN is not below zero and would pass here; CheckNumbers has already reported it.
        if (p.AdCard < 0) faults.Add($"ad cards are {p.AdCard}");
        return faults;
    }

    /// <summary>Every double of the graph finite and every int short of the type's limits.</summary>
    private static void CheckNumbers(object? value, string path, List<string> faults)
    {
        switch (value)
        {
            // These end the walk. Strings must stop here, or their own properties would be walked
            // as if they were part of the record.
            case null or string or bool or DateTime or Enum:
                return;
            case double d:
                if (!double.IsFinite(d)) faults.Add($"{path} is {d}");
                return;
            case int i:
                if (i is int.MinValue or int.MaxValue) faults.Add($"{path} is {i}");
                return;
            case IList list:
                for (var k = 0; k < list.Count; k++) CheckNumbers(list[k], $"{path}[{k}]", faults);
                return;
        }
        // Anything else is taken as a model and walked property by property, the path growing to,
        // say, record.PlayerHomeAttr.NetIncome. Visited objects are not remembered, so the record
        // must hold no cycles.
        foreach (var property in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // An indexer cannot be read without arguments; GetValue would throw.
            if (property.GetIndexParameters().Length > 0) continue;
            CheckNumbers(property.GetValue(value), path + "." + property.Name, faults);
        }
    }
}
