using System.Text;
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Core;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// Saves damaged every way a disk or a stray program can: cut short, bits flipped, bytes
/// overwritten, emptied, replaced by another kind of file. The start never fails, never writes
/// over what it could not read, and continues from the backup or starts anew with a message.
/// </summary>
public class DamagedSaveTests
{
    private const string Save = GameSaveFile.SaveName;
    private const string Backup = GameSaveFile.SaveName + GameSaveFile.BackupSuffix;

    private static readonly ISaveSerializer Serializer = MessagePackSaveSerializer.Instance;

    private static readonly byte[] Good = Serializer.Serialize(Marked(RecordGraph.Populated<GameFileModel>(), "damaged-trial", 777));
    private static readonly byte[] GoodBackup = Serializer.Serialize(Marked(RecordGraph.Populated<GameFileModel>(), "damaged-trial", 555));

    /// <summary>1,000 files made from the good save, seeded, plus the files of other kinds.</summary>
    private static IEnumerable<(string Kind, byte[] Bytes)> Variants()
    {
        var random = new Random(1_000);
        for (var i = 0; i < 1_000; i++)
        {
            var bytes = (byte[])Good.Clone();
            switch (i % 3)
            {
                case 0:
                    yield return ("truncated", bytes[..random.Next(0, bytes.Length)]);
                    break;
                case 1:
                    for (var flips = random.Next(1, 9); flips > 0; flips--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    yield return ("bit flips", bytes);
                    break;
                default:
                    var at = random.Next(bytes.Length);
                    var span = bytes.AsSpan(at, Math.Min(bytes.Length - at, random.Next(1, 64)));
                    random.NextBytes(span);
                    yield return ("random bytes", bytes);
                    break;
            }
        }
        yield return ("empty", Array.Empty<byte>());
        yield return ("json", Encoding.UTF8.GetBytes("{\"Id\":\"damaged-trial\",\"Jb\":777,\"PlayerBagList\":[]}"));
        yield return ("png", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0x0D, 0x49, 0x48, 0x44, 0x52 });
        yield return ("random", RandomBytes(random, 4096));
    }

    [Fact]
    public void With_a_good_backup_every_damaged_save_is_kept_aside_and_the_backup_continues()
    {
        var seen = new Dictionary<string, int>();
        foreach (var (kind, bytes) in Variants())
        {
            var readable = Reads(bytes);
            var (next, storage) = Start(bytes, GoodBackup);

            var what = $"{kind} variant of {bytes.Length} bytes";
            Assert.True(KeptSomewhere(storage, bytes), what + " was written over");
            if (readable)
            {
                // A change that still reads as a record is that record: nothing to recover.
                Assert.Empty(next.Toasts.Messages);
                Assert.Equal(bytes, storage.Read(Save));
                // Odd values that still read must not stop the day clock either.
                for (var t = 0; t < 10; t++) next.Context.Tick();
            }
            else
            {
                Assert.Equal(555, next.Player.Jb);
                Assert.Equal("存档损坏，已从备份恢复上一次的进度", Assert.Single(next.Toasts.Messages));
                Assert.Equal(GoodBackup, storage.Read(Save));
                seen[kind] = seen.GetValueOrDefault(kind) + 1;
            }
        }
        // The trial is worth its name only if every kind of damage was refused at least once.
        Assert.All(new[] { "truncated", "bit flips", "random bytes", "empty", "json", "png", "random" }, k => Assert.True(seen.ContainsKey(k), k + " never refused"));
    }

    [Fact]
    public void With_a_damaged_backup_as_well_both_are_moved_aside_and_a_new_game_names_the_save()
    {
        var variants = Variants().ToList();
        for (var i = 0; i < variants.Count; i++)
        {
            var (kind, bytes) = variants[i];
            var backup = variants[(i * 7 + 3) % variants.Count].Bytes;
            var (next, storage) = Start(bytes, backup);

            var what = $"{kind} variant of {bytes.Length} bytes";
            Assert.True(KeptSomewhere(storage, bytes), what + " was written over");
            Assert.True(KeptSomewhere(storage, backup), "the backup beside the " + what + " was written over");
            if (Reads(bytes))
            {
                Assert.Empty(next.Toasts.Messages);
            }
            else if (Reads(backup))
            {
                Assert.Contains("备份", Assert.Single(next.Toasts.Messages));
            }
            else
            {
                Assert.Equal(10000, next.Player.Jb);
                Assert.NotEqual("damaged-trial", next.Player.Id);
                Assert.False(storage.Exists(Save));
                Assert.False(storage.Exists(Backup));
                var moved = Assert.Single(storage.Names, n => n.StartsWith(Save + ".damaged-", StringComparison.Ordinal) && storage.Read(n).SequenceEqual(bytes));
                Assert.Equal($"存档无法读取，已另存为 {moved}，开始新游戏", Assert.Single(next.Toasts.Messages));
            }
        }
    }

    /// <summary>Files that claim far more than they hold, or nest far deeper than any record does.</summary>
    public static TheoryData<string, byte[], bool> Crafted => new()
    {
        { "array of four billion bag entries", Map("PlayerBagList", new byte[] { 0xDD, 0xFF, 0xFF, 0xFF, 0xFF }), true },
        { "map of four billion keys", new byte[] { 0xDF, 0xFF, 0xFF, 0xFF, 0xFF }, true },
        { "id of four gigabytes", Map("Id", new byte[] { 0xDB, 0xFF, 0xFF, 0xFF, 0xFE }), true },
        { "binary of four gigabytes", Map("Id", new byte[] { 0xC6, 0xFF, 0xFF, 0xFF, 0xFE }), true },
        { "a million bag entries claimed, a thousand present", Map("PlayerBagList", new byte[] { 0xDD, 0x00, 0x0F, 0x42, 0x40 }.Concat(Enumerable.Repeat((byte)0x80, 1_000)).ToArray()), true },
        // Unknown keys are skipped without recursion, so depth costs neither stack nor memory.
        { "arrays nested a hundred thousand deep under an unknown key", Map("Extra", Enumerable.Repeat((byte)0x91, 100_000).Append((byte)0xC0).ToArray()), false },
        { "maps nested a hundred thousand deep under an unknown key", Map("Extra", Nested(100_000)), false },
        // The stray entry is left out of the list, the rest of the record is read.
        { "sub-records nested where a list of texts belongs", Map("MyPopGuideList", Enumerable.Repeat((byte)0x91, 100_000).Append((byte)0xC0).ToArray()), false },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_crafted_save_is_refused_without_exhausting_memory_or_stack(string what, byte[] bytes, bool refusedByReader)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var refused = Record.Exception(() => Serializer.Deserialize(bytes));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(refusedByReader == (refused != null), $"{what}: {refused?.Message ?? "read"}");
        // A bounded reader spends about what the file holds, never what it claims to hold.
        Assert.True(allocated < 16L * 1024 * 1024, $"{what}: {allocated:N0} bytes allocated");

        var (next, storage) = Start(bytes, GoodBackup);
        if (refused != null) Assert.Equal(555, next.Player.Jb);
        Assert.True(KeptSomewhere(storage, bytes));
    }

    private static (TestGame Next, MemorySaveStorage Storage) Start(byte[] save, byte[] backup)
    {
        var storage = new MemorySaveStorage();
        storage.WriteDurable(Save, save);
        storage.WriteDurable(Backup, backup);
        var game = TestGame.Create(storage: storage, initialize: false);
        game.Context.Initialize(null, null);
        return (game, storage);
    }

    private static bool Reads(byte[] bytes)
    {
        try
        {
            return Serializer.Deserialize(bytes) != null;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static bool KeptSomewhere(MemorySaveStorage storage, byte[] bytes) => storage.Names.Any(n => storage.Read(n).SequenceEqual(bytes));

    private static GameFileModel Marked(GameFileModel record, string id, double jb)
    {
        record.Id = id;
        record.Jb = jb;
        return record;
    }

    private static byte[] RandomBytes(Random random, int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>A one-entry map { key: value } with the value's bytes given raw.</summary>
    private static byte[] Map(string key, byte[] value)
    {
        var name = Encoding.UTF8.GetBytes(key);
        return new byte[] { 0x81, (byte)(0xA0 | name.Length) }.Concat(name).Concat(value).ToArray();
    }

    private static byte[] Nested(int depth)
    {
        var bytes = new List<byte>(depth * 3 + 1);
        for (var i = 0; i < depth; i++) bytes.AddRange(new byte[] { 0x81, 0xA1, (byte)'k' });
        bytes.Add(0xC0);
        return bytes.ToArray();
    }
}
