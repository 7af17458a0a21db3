using Quorvel.Model;
using static Quorvel.Core.PackedBytes;

namespace Quorvel.Core;

/// <summary>
/// What a save may hold before it is read at all. A MessagePack map costs one byte and reads
/// as a whole record object, and a list of a few million of them compresses to a line of a
/// few kilobytes: read as it is, it would build (and write back) a record a thousand times
/// the size of what it came from. So the bytes are walked first, without building anything,
/// and a save is refused when a list is longer than the rules could ever make it, when a
/// list is mostly empty shells (entries without the field that names them), or when the
/// record it would read to is far larger than what it was given.
/// </summary>
public static class SaveBounds
{
    /// <summary>One list of the record: the most entries it may hold, and the field every real entry carries.</summary>
    /// <param name="Name">the field of the record holding the list</param>
    /// <param name="Most">the most entries read; far above what play makes (the benchmark's 100× record holds 322,400 employees)</param>
    /// <param name="Identity">the fields of which a real entry carries at least one; none for lists of plain values</param>
    /// <param name="Make">a fresh entry, to know how large one becomes once read and written back</param>
    public sealed record ListBound(string Name, int Most, string[] Identity, Func<object>? Make);

    public static readonly IReadOnlyList<ListBound> Lists = new ListBound[]
    {
        // Every company looked at brings two leaders; every city holds every company.
        new(nameof(GameFileModel.EmployeeList), 1_000_000, ["Id"], () => new EmployeeModel()),
        new(nameof(GameFileModel.StoreInfoList), 500_000, ["Code"], () => new StoreInfoModel()),
        new(nameof(GameFileModel.PlayerBagList), 200_000, ["UniqueCode", "Code"], () => new PlayerBagModel()),
        new(nameof(GameFileModel.PlayerAttrList), 1_000, ["Sort"], () => new PlayerAttrModel()),
        new(nameof(GameFileModel.PlayerEquipmentList), 1_000, ["Category"], () => new PlayerEquipmentModel()),
        new(nameof(GameFileModel.PlayerExpList), 1_000, ["Profession"], () => new PlayerExpModel()),
        new(nameof(GameFileModel.CompanySetList), 1_000, ["Trade"], () => new CompanySetModel()),
        new(nameof(GameFileModel.PlayerShopZsBuyHistoryList), 10_000, ["Code"], () => new ShopBuyHistoryModel()),
        new(nameof(GameFileModel.PlayerShopAdBuyHistoryList), 10_000, ["Code"], () => new ShopBuyHistoryModel()),
        new(nameof(GameFileModel.PlayerLcList), 10_000, ["Code"], () => new LcModel()),
        new(nameof(GameFileModel.PlayerEventsList), 1_000, ["Id"], () => new EventsModel()),
        new(nameof(GameFileModel.PlayerFlBigList), 1_000, ["Id"], () => new FlBigModel()),
        new(nameof(GameFileModel.PlayerTaskList), 10_000, ["Code"], () => new TaskModel()),
        new(nameof(GameFileModel.PlayerRecordList), 10_000, ["Type"], () => new PlayerRecordModel()),
        new(nameof(GameFileModel.AwardCodeList), 10_000, [], null),
        new(nameof(GameFileModel.MyPopGuideList), 10_000, [], null),
    };

    /// <summary>The monthly figures of the statistics, which the rules keep to their last 120 months.</summary>
    public static readonly IReadOnlyList<ListBound> StatsLists = new ListBound[]
    {
        new(nameof(PlayerStatsModel.GoldByMonth), 1_200, [], null),
        new(nameof(PlayerStatsModel.NetIncomeByMonth), 1_200, [], null),
    };

    /// <summary>Shells are tolerated up to this many in a list (a stray entry costs only itself).</summary>
    public const int ShellsTolerated = 64;

    /// <summary>
    /// How much larger than its source a read record may be. A save read back is the size it
    /// was written (a record of an older version, lacking a few fields, grows a little); an
    /// exported line is the save compressed, then a third larger in Base64: the benchmark's
    /// late-game records read to 8.3 (1×) and 8.5 (10×) times their line. Only a record of
    /// thousands of identical entries, which play does not make, compresses past 64 times.
    /// </summary>
    public const int GrowthOverSave = 4;

    public const int GrowthOverLine = 64;

    /// <summary>Below this any record is small enough whatever it came from (a new game is about 6 KB).</summary>
    public const long SmallRecord = 1 << 20;

    /// <summary>Why a save is refused, in the log's words; null when it keeps every bound.</summary>
    /// <param name="given">the size of what the save came from: the file itself, or the pasted line</param>
    /// <param name="growth">how many times <paramref name="given"/> the read record may be</param>
    public static string? Check(ReadOnlyMemory<byte> data, long given, int growth, Func<object, int> entrySize)
    {
        // Straight over the bytes, position by position: it runs before every read, so it must
        // cost a small part of one (about a tenth; MessagePack's own reader took a quarter).
        var d = data.Span;
        var pos = 0;
        try
        {
            if (d.Length == 0 || !IsMap(d[0])) return null;
            var fields = Header(d, ref pos);
            long estimate = d.Length;
            for (long i = 0; i < fields; i++)
            {
                if (!IsString(d[pos]))
                {
                    Skip(d, ref pos, 2);
                    continue;
                }
                var name = Name(d, ref pos);
                if (Find(Lists, name) is { } list)
                {
                    if (CheckList(d, ref pos, list, entrySize, ref estimate) is { } refusal) return refusal;
                }
                else if (name.SequenceEqual("PlayerStats"u8) && IsMap(d[pos]))
                {
                    var stats = Header(d, ref pos);
                    for (long j = 0; j < stats; j++)
                    {
                        if (!IsString(d[pos]))
                        {
                            Skip(d, ref pos, 2);
                            continue;
                        }
                        if (Find(StatsLists, Name(d, ref pos)) is { } statList)
                        {
                            if (CheckList(d, ref pos, statList, entrySize, ref estimate) is { } refusal) return refusal;
                        }
                        else Skip(d, ref pos, 1);
                    }
                }
                else Skip(d, ref pos, 1);
            }
            var most = Math.Max(SmallRecord, given * growth);
            if (estimate > most)
                return $"The save would read to a record of at least {estimate:N0} bytes from {given:N0} given; it is refused.";
            return null;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            // Bytes that are no well-formed save: the typed read judges them and says why.
            return null;
        }
    }

    private static string? CheckList(ReadOnlySpan<byte> d, ref int pos, ListBound list, Func<object, int> entrySize, ref long estimate)
    {
        if (!IsArray(d[pos]))
        {
            Skip(d, ref pos, 1);
            return null;
        }
        var start = pos;
        var count = Header(d, ref pos);
        if (count > list.Most) return $"{list.Name} holds {count:N0} entries, more than the {list.Most:N0} the game can make; the save is refused.";
        var shells = 0L;
        if (list.Identity.Length == 0) Skip(d, ref pos, count);
        else
        {
            for (long i = 0; i < count; i++)
            {
                if (!IsRealEntry(d, ref pos, list.Identity)) shells++;
            }
        }
        if (shells > ShellsTolerated && shells * 2 > count)
            return $"{list.Name} holds {shells:N0} empty entries of {count:N0}; the save is refused.";
        if (list.Make is { } make && count > 0)
        {
            // Each entry reads to a whole record, written back with every field it has: at
            // least as large as a fresh one, whatever the save spent on it.
            estimate += Math.Max(0, count * entrySize(make()) - (pos - start));
        }
        return null;
    }

    /// <summary>Whether the next entry is a map naming itself (the rules look entries up by it); moves past it either way.</summary>
    private static bool IsRealEntry(ReadOnlySpan<byte> d, ref int pos, string[] identity)
    {
        if (!IsMap(d[pos]))
        {
            Skip(d, ref pos, 1);
            return false;
        }
        var n = Header(d, ref pos);
        var named = false;
        for (long k = 0; k < n; k++)
        {
            if (!IsString(d[pos]))
            {
                Skip(d, ref pos, 2);
                continue;
            }
            var key = Name(d, ref pos);
            if (!named && IsIdentity(key, identity))
            {
                // An identity that is absent or an empty text names nothing.
                var b = d[pos];
                named = b != 0xc0 && b != 0xa0;
            }
            Skip(d, ref pos, 1);
        }
        return named;
    }

    private static bool IsIdentity(ReadOnlySpan<byte> key, string[] identity)
    {
        foreach (var id in identity)
        {
            if (Matches(key, id)) return true;
        }
        return false;
    }

    private static ListBound? Find(IReadOnlyList<ListBound> lists, ReadOnlySpan<byte> name)
    {
        foreach (var list in lists)
        {
            if (Matches(name, list.Name)) return list;
        }
        return null;
    }

    private static bool Matches(ReadOnlySpan<byte> utf8, string ascii)
    {
        if (utf8.Length != ascii.Length) return false;
        for (var i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] != ascii[i]) return false;
        }
        return true;
    }
}

/// <summary>A save refused before it was read, for what it would make; the damaged-save path takes it.</summary>
public sealed class SaveOutOfBoundsException(string message) : IOException(message);
