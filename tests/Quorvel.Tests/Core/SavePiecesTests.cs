/*
 * Checks that the background writer's shortcuts, copying unchanged lists from the last save and
 * leaving them standing in the older save's file, give the same bytes as plain serialization.
 * LateGame builds a record with long lists, Save forces a save and waits for it, and
 * AssertLandedAsTheRecord compares the file with the record. SplicedBytes and LeftInPlaceBytes are
 * running totals that show whether a shortcut was taken. Several tests damage the save or the
 * backup between saves, one of them in random order. The rest check the copying beneath: that a
 * change at any place in the record is told, and which values count as the same.
 */
using System.Collections;
using System.Reflection;
using CsCheck;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

/// <summary>
/// The writer's copy of a late record copies its long unchanged lists from the last save rather
/// than writing them again. Whatever happens between two saves (a change deep in one list, a list
/// grown, cut or replaced, the save file changed, cut short or gone on disk), what lands must be
/// the record as it is, byte for byte the plain save.
/// </summary>
public sealed class SavePiecesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-pieces-" + Guid.NewGuid().ToString("N"));

    public SavePiecesTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Deletes without asking whether the folder exists; the constructor made it, and tests may
    /// empty it but must not remove it.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SaveOnDisk => Path.Combine(_dir, GameSaveFile.SaveName);

    /// <summary>A game saving in the background to disk, its record holding three long lists.</summary>
    private TestGame LateGame(int employees = 1_200, int stores = 700, int bag = 600)
    {
        var game = TestGame.Create(storage: new FileSaveStorage(_dir), saveInBackground: true);
        var player = game.Player;
        // Ids and names differ by index in all three lists, so a range copied from the wrong place
        // would show in the byte comparison.
        player.EmployeeList = Enumerable.Range(0, employees)
            .Select(i => new EmployeeModel { Id = "e" + i, Name = "员工" + i, Age = 20 + i % 40, Level = 1 + i % 5, Salary = 100 + i })
            .ToList();
        player.StoreInfoList = Enumerable.Range(0, stores).Select(i => new StoreInfoModel { Code = "s" + i, Level = i % 7 }).ToList();
        player.PlayerBagList = Enumerable.Range(0, bag).Select(i => new PlayerBagModel { UniqueCode = "b" + i, Code = "1010" + i % 9, Type = i % 3 }).ToList();
        return game;
    }

    private static void Save(TestGame game)
    {
        // Forced because these tests never move the clock and the throttle would drop the save.
        // Flush then waits for the background writer, so the file can be read right after.
        game.Context.GameSave!.SaveFile(true);
        game.Context.GameSave.Flush();
    }

    private void AssertLandedAsTheRecord(TestGame game, string step)
    {
        // Serialized afresh from the record in play, without the shortcuts. The player must
        // therefore not be changed between Save and this call.
        var expected = MessagePackSaveSerializer.Instance.Serialize(game.Player);
        var landed = File.ReadAllBytes(SaveOnDisk);
        Assert.True(expected.AsSpan().SequenceEqual(landed), $"after {step} the save is not the record ({landed.Length} bytes against {expected.Length})");
    }

    [Fact]
    public void Unchanged_lists_come_from_the_last_save_and_a_change_deep_in_one_is_written_anew()
    {
        var game = LateGame();
        var save = game.Context.GameSave!;
        // The first copy is made anew and notes its lists: from the second save on they are kept.
        Save(game);
        Assert.Equal(0, save.SplicedBytes);
        AssertLandedAsTheRecord(game, "the first save");

        // A change outside the lists makes the save differ from the last one while all three lists
        // can still be copied.
        game.Player.Jb += 7;
        Save(game);
        var allThree = save.SplicedBytes;
        // Over nine tenths of the file can only be reached when the long lists are copied and not
        // written again.
        Assert.True(allThree > 0.9 * new FileInfo(SaveOnDisk).Length, $"only {allThree} bytes were copied of {new FileInfo(SaveOnDisk).Length}");
        AssertLandedAsTheRecord(game, "a save with the lists unchanged");

        game.Player.EmployeeList![1_100].Salary += 1;
        Save(game);
        // SplicedBytes is a total, so the earlier figure is subtracted. What remains is the stores
        // and the bag together; the employees, the largest list, had to be written anew, which
        // keeps it under half of allThree.
        var stores = save.SplicedBytes - allThree;
        Assert.True(stores > 0 && stores < allThree / 2, $"{stores} bytes copied with the employees changed");
        AssertLandedAsTheRecord(game, "an employee's salary changed");

        // One list shrinks and shifts its entries, another grows. Only the bytes are checked here,
        // since either change must simply lead to a correct save.
        game.Player.StoreInfoList!.RemoveAt(3);
        game.Player.PlayerBagList!.Add(new PlayerBagModel { UniqueCode = "新" });
        Save(game);
        AssertLandedAsTheRecord(game, "a shop gone and a piece added");

        // Reads the save back through a restart, so the file is shown to load and not merely to
        // match.
        Assert.Equal(game.Player.EmployeeList!.Count, game.Restart().Player.EmployeeList!.Count);
    }

    [Theory]
    [InlineData("changed")]
    [InlineData("cut short")]
    [InlineData("gone")]
    [InlineData("another game's")]
    [InlineData("a pipe")]
    [InlineData("grown to a gigabyte")]
    public void A_save_that_is_not_as_it_was_written_is_never_copied_from(string what)
    {
        if (what == "a pipe" && !OperatingSystem.IsLinux()) return;
        var game = LateGame();
        // Two saves, because the first only notes its lists. After the second the writer has
        // ranges that the next save would copy, which the damage below must prevent.
        Save(game);
        Save(game);
        var before = File.ReadAllBytes(SaveOnDisk);
        switch (what)
        {
            case "changed":
                // One byte inside the employees, the length kept.
                before[before.Length / 3] ^= 0x20;
                // The size is the same as before, so a check of the length alone would take this
                // file for the last save.
                File.WriteAllBytes(SaveOnDisk, before);
                break;
            case "cut short":
                File.WriteAllBytes(SaveOnDisk, before[..(before.Length * 2 / 3)]);
                break;
            case "gone":
                File.Delete(SaveOnDisk);
                break;
            case "another game's":
                // A valid save of another record: it can be read without error, yet nothing in it
                // may be used.
                File.WriteAllBytes(SaveOnDisk, MessagePackSaveSerializer.Instance.Serialize(new GameFileModel { Id = "other" }));
                break;
            case "grown to a gigabyte":
                // Sparse: only the kept ranges are ever read of it.
                using (var grown = new FileStream(SaveOnDisk, FileMode.Open, FileAccess.Write)) grown.SetLength(1L << 30);
                break;
            case "a pipe":
                // Opened for reading, a pipe waits for a writer that never comes.
                File.Delete(SaveOnDisk);
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", SaveOnDisk)) mkfifo.WaitForExit();
                break;
        }

        // Run as a task with a limit, so that a save stuck on a pipe fails the test and does not
        // hang the whole run.
        Assert.True(Task.Run(() => Save(game)).Wait(TimeSpan.FromSeconds(30)), "the save waited on the file in its place");

        AssertLandedAsTheRecord(game, "the save was " + what);
        // Damage to the old file costs only the shortcut; the save itself must still succeed.
        Assert.True(game.Context.GameSave!.IsSaved);
        // The save after it copies from the one just written.
        var spliced = game.Context.GameSave.SplicedBytes;
        Save(game);
        // The total must grow again, which shows that one unusable file does not switch the
        // copying off for good.
        Assert.True(game.Context.GameSave.SplicedBytes > spliced);
        AssertLandedAsTheRecord(game, "the save after");
    }

    private string BackupOnDisk => SaveOnDisk + GameSaveFile.BackupSuffix;

    [Fact]
    public void At_rest_the_older_save_is_written_over_and_its_kept_lists_are_left_standing()
    {
        var game = LateGame();
        var save = game.Context.GameSave!;
        // After three saves the save holds the third and the backup the second, both with lists
        // the writer knows. The fourth can then be written over the second one's file.
        for (var i = 0; i < 3; i++)
        {
            game.Player.Jb += 7;
            Save(game);
        }
        var lastSave = File.ReadAllBytes(SaveOnDisk);
        var before = save.LeftInPlaceBytes;

        game.Player.Jb += 7;
        Save(game);

        var left = save.LeftInPlaceBytes - before;
        // More than nine tenths of the bytes were already in the older file and were not written
        // at all.
        Assert.True(left > 0.9 * lastSave.Length, $"only {left} of {lastSave.Length} bytes were left standing");
        AssertLandedAsTheRecord(game, "a save at rest");
        // The files change places: the older one, written over, becomes the save, and the last
        // save becomes the backup with its bytes untouched.
        Assert.Equal(lastSave, File.ReadAllBytes(BackupOnDisk));
        Assert.False(File.Exists(Path.Combine(_dir, GameSaveFile.TempName)));
    }

    [Theory]
    [InlineData("linked by the player")]
    [InlineData("a symbolic link")]
    [InlineData("held for the player")]
    public void An_older_save_that_is_not_the_games_alone_is_never_written_over(string what)
    {
        if (what != "held for the player" && !OperatingSystem.IsLinux()) return;
        var game = LateGame();
        Save(game);
        Save(game);
        var mine = Path.Combine(_dir, "mine.txt");
        byte[] kept;
        switch (what)
        {
            case "linked by the player":
                // A hard link gives the same file a second name, so writing over the backup in
                // place would also change the player's mine.txt.
                using (var ln = System.Diagnostics.Process.Start("ln", [BackupOnDisk, mine])) ln.WaitForExit();
                kept = File.ReadAllBytes(mine);
                break;
            case "a symbolic link":
                // The backup's name now only leads to mine.txt, and writing through it would
                // change the player's file.
                File.Move(BackupOnDisk, mine);
                File.CreateSymbolicLink(BackupOnDisk, mine);
                kept = File.ReadAllBytes(mine);
                break;
            default:
                // The hold takes effect with the next save, so it is asked for first, and the
                // bytes to protect are read only after that save has made the backup.
                game.Context.GameSave!.HoldBackupAfterNextSave();
                Save(game);
                kept = File.ReadAllBytes(BackupOnDisk);
                mine = BackupOnDisk;
                break;
        }

        var leftBefore = game.Context.GameSave!.LeftInPlaceBytes;
        game.Player.Jb += 1;
        Save(game);
        AssertLandedAsTheRecord(game, $"a save with the older save {what}");
        // An unchanged total means that no part of the older file was reused, so the save was
        // written in full elsewhere.
        Assert.Equal(leftBefore, game.Context.GameSave.LeftInPlaceBytes);
        // The saves after it write over older saves of their own; a held backup stays held.
        for (var i = 0; i < 2; i++)
        {
            game.Player.Jb += 1;
            Save(game);
            AssertLandedAsTheRecord(game, $"save {i} after");
        }

        // Three saves have passed since these bytes were read. A linked file must be untouched,
        // and a held backup must not have been replaced by a newer one.
        Assert.Equal(kept, File.ReadAllBytes(mine));
    }

    [Theory]
    [InlineData("changed")]
    [InlineData("cut short")]
    [InlineData("grown to a gigabyte")]
    [InlineData("a pipe")]
    [InlineData("a folder")]
    [InlineData("empty")]
    public void An_older_save_changed_on_disk_keeps_none_of_its_changed_bytes(string what)
    {
        if (what == "a pipe" && !OperatingSystem.IsLinux()) return;
        var game = LateGame();
        // Three saves bring both files to the state in which the next save would write over the
        // backup.
        for (var i = 0; i < 3; i++) Save(game);
        var older = File.ReadAllBytes(BackupOnDisk);
        switch (what)
        {
            case "changed":
                // Inside every long list, the length kept.
                foreach (var at in new[] { older.Length / 5, older.Length / 2, older.Length * 4 / 5 }) older[at] ^= 0x20;
                File.WriteAllBytes(BackupOnDisk, older);
                break;
            case "cut short":
                File.WriteAllBytes(BackupOnDisk, older[..(older.Length / 2)]);
                break;
            case "grown to a gigabyte":
                // The old content still stands at the front, so its lists may look reusable. The
                // tail must go too, or the landed file would be longer than the record.
                using (var grown = new FileStream(BackupOnDisk, FileMode.Open, FileAccess.Write)) grown.SetLength(1L << 30);
                break;
            case "a pipe":
                // Opened to be written over, a pipe would wait for a reader that never comes.
                File.Delete(BackupOnDisk);
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", BackupOnDisk)) mkfifo.WaitForExit();
                break;
            case "a folder":
                // A folder can be neither opened as a file nor replaced like one, so the save has
                // to find another way round it.
                File.Delete(BackupOnDisk);
                Directory.CreateDirectory(BackupOnDisk);
                break;
            case "empty":
                File.WriteAllBytes(BackupOnDisk, []);
                break;
        }

        var saved = Task.Run(() => Save(game)).Wait(TimeSpan.FromSeconds(30));

        Assert.True(saved, "the save waited on what stood in the backup's place");
        AssertLandedAsTheRecord(game, "the older save was " + what);
        Save(game);
        AssertLandedAsTheRecord(game, "the save after");
    }

    [Fact]
    public void A_figure_mended_in_a_long_list_is_not_undone_by_a_copy_of_the_last_save()
    {
        var game = LateGame();
        Save(game);
        Save(game);
        // NaN is not allowed into the file and is written as 0. The list in play then differs from
        // the one saved, so a list noted as unchanged could bring the wrong figure back.
        game.Player.EmployeeList![900].Salary = double.NaN;

        Save(game);
        // The record in play may still hold NaN at this point, so the file is checked by itself
        // and not compared with the record.
        var landed = MessagePackSaveSerializer.Instance.Deserialize(File.ReadAllBytes(SaveOnDisk));
        Assert.Equal(0, landed.EmployeeList![900].Salary);

        // The record in play is mended with the next save, and the saves after it stay mended.
        Save(game);
        Save(game);
        Assert.Equal(0, game.Player.EmployeeList[900].Salary);
        Assert.False(RecordGuard.HasNonFinite(File.ReadAllBytes(SaveOnDisk)));
        AssertLandedAsTheRecord(game, "the mended saves");
    }

    /// <summary>
    /// What can happen between two saves. Some steps leave the bytes alike but change the objects:
    /// EmployeesReplaced puts the same entries in a new list, so neither the list's identity nor
    /// its length can stand for its content. A step whose condition does not hold, such as a cut
    /// with no file there, does nothing, and the save after it is still checked.
    /// </summary>
    private enum Step
    {
        Nothing,
        EmployeeChanged,
        EmployeeAdded,
        EmployeeRemoved,
        EmployeesReplaced,
        EmployeesSwapped,
        EmployeePutTwice,
        StoreChanged,
        BagCut,
        SaveChangedOnDisk,
        SaveCutOnDisk,
        SaveGone,
        BackupChangedOnDisk,
        BackupCutOnDisk,
        BackupGone,
    }

    [Fact]
    public void Whatever_happens_between_saves_each_lands_as_the_record()
    {
        // Each run has 1 to 12 steps. The number beside a step is folded with a modulo into
        // whatever range the step needs, so one generator serves indexes, file offsets and
        // lengths.
        var steps = Gen.Select(Gen.Enum<Step>(), Gen.Int[0, 10_000]).List[1, 12];
        // The runs share one folder, so they must go one at a time; two at once would overwrite
        // each other's saves.
        steps.Sample(run =>
        {
            // Clears the files of the run before, so that the new game does not start beside
            // another game's save and backup.
            foreach (var file in Directory.GetFiles(_dir)) File.Delete(file);
            var game = LateGame(employees: 600, stores: 520, bag: 512);
            Save(game);
            foreach (var (step, at) in run)
            {
                var player = game.Player;
                var employees = player.EmployeeList!;
                switch (step)
                {
                    case Step.EmployeeChanged when employees.Count > 0:
                        employees[at % employees.Count].Name += "改";
                        break;
                    case Step.EmployeeAdded:
                        // The modulo is taken of one more than the count, so the new entry can
                        // also go at the very end, and an empty list works too.
                        employees.Insert(at % (employees.Count + 1), new EmployeeModel { Id = "n" + at });
                        break;
                    case Step.EmployeeRemoved when employees.Count > 0:
                        employees.RemoveAt(at % employees.Count);
                        break;
                    case Step.EmployeesReplaced:
                        player.EmployeeList = new List<EmployeeModel>(employees);
                        break;
                    case Step.EmployeesSwapped when employees.Count > 1:
                        // With 600 employees and at = 10,000 this swaps entries 400 and 229. The
                        // two indexes can coincide, as they do for at = 1, and then nothing
                        // changes.
                        var (a, b) = (at % employees.Count, (at / 7 + 1) % employees.Count);
                        (employees[a], employees[b]) = (employees[b], employees[a]);
                        break;
                    case Step.EmployeePutTwice when employees.Count > 1:
                        // One object now stands at two indexes, so a later change to it alters the
                        // list in both places.
                        employees[at % employees.Count] = employees[(at + 1) % employees.Count];
                        break;
                    case Step.StoreChanged:
                        // Needs no guard against an empty list, since no step takes a store away.
                        player.StoreInfoList![at % player.StoreInfoList.Count].Level += 1;
                        break;
                    case Step.BagCut:
                        // Cuts up to 39 entries from the front, which moves all those that stay.
                        // The minimum keeps the range valid when fewer are left.
                        player.PlayerBagList!.RemoveRange(0, Math.Min(player.PlayerBagList.Count, at % 40));
                        break;
                    case Step.SaveChangedOnDisk when File.Exists(SaveOnDisk):
                        Flip(SaveOnDisk, at);
                        break;
                    case Step.SaveCutOnDisk when File.Exists(SaveOnDisk):
                        Cut(SaveOnDisk, at);
                        break;
                    case Step.SaveGone:
                        // File.Delete does nothing when the file is already gone, so this step
                        // needs no condition.
                        File.Delete(SaveOnDisk);
                        break;
                    case Step.BackupChangedOnDisk when File.Exists(BackupOnDisk):
                        Flip(BackupOnDisk, at);
                        break;
                    case Step.BackupCutOnDisk when File.Exists(BackupOnDisk):
                        Cut(BackupOnDisk, at);
                        break;
                    case Step.BackupGone:
                        File.Delete(BackupOnDisk);
                        break;
                }
                // Whatever the save is written into, the backup is the save as it stood before;
                // with no save there, the backup stays as it was.
                var standing = File.Exists(SaveOnDisk) ? File.ReadAllBytes(SaveOnDisk) : File.Exists(BackupOnDisk) ? File.ReadAllBytes(BackupOnDisk) : null;
                // A save follows each step, and standing must be read before it, since the save
                // changes both files.
                Save(game);
                Assert.True(game.Context.GameSave!.IsSaved, game.Context.GameSave.FailureReason);
                AssertLandedAsTheRecord(game, step.ToString());
                // With neither file present beforehand there is nothing for the backup to match,
                // so it is not checked.
                if (standing != null) Assert.Equal(standing, File.ReadAllBytes(BackupOnDisk));
            }
        }, iter: 25, threads: 1);
    }

    private static void Flip(string file, int at)
    {
        var bytes = File.ReadAllBytes(file);
        // A file cut to nothing has nothing to flip.
        if (bytes.Length == 0) return;
        // Flips a single bit and keeps the length, the change that is hardest to notice.
        bytes[at % bytes.Length] ^= 0x01;
        File.WriteAllBytes(file, bytes);
    }

    private static void Cut(string file, int at)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length == 0) return;
        // The modulo is below the length, so at least one byte goes. It can be 0, which leaves an
        // empty file for the next step to cope with.
        File.WriteAllBytes(file, bytes[..(at % bytes.Length)]);
    }

    /// <summary>Every list a noting copy told of, with its verdict.</summary>
    private sealed class Notes : ICopyNotes
    {
        /// <summary>
        /// Holds the list objects themselves, since the checks later find them again by reference.
        /// </summary>
        public readonly List<(IList List, bool Changed)> Told = new();

        public void Noted(IList list, bool changed) => Told.Add((list, changed));
    }

    /// <summary>A place in the record a single change can be made at, and the list that holds it (if any).</summary>
    private sealed record Place(string Path, Func<GameFileModel, object> Owner, MemberInfo Member, Func<GameFileModel, IList?> Within);

    private static object? Get(object owner, MemberInfo member) => member is PropertyInfo p ? p.GetValue(owner) : ((FieldInfo)member).GetValue(owner);

    private static void Set(object owner, MemberInfo member, object? value)
    {
        if (member is PropertyInfo p) p.SetValue(owner, value);
        else ((FieldInfo)member).SetValue(owner, value);
    }

    /// <summary>
    /// Takes properties and fields alike, so a member of either sort is covered without naming it
    /// here.
    /// </summary>
    private static IEnumerable<MemberInfo> Members(Type type) =>
        RecordGraph.DataProperties(type).Cast<MemberInfo>().Concat(RecordGraph.DataFields(type));

    private static Type TypeOf(MemberInfo member) => member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;

    // Every member of the whole record, through the first entry of every list.
    private static IEnumerable<Place> Places(Type type, string path, Func<GameFileModel, object> owner, Func<GameFileModel, IList?> within)
    {
        // Walks types and not values, so new members are picked up without a change here. It
        // recurses into member types, and a model type that held itself would never end.
        foreach (var member in Members(type))
        {
            var memberType = TypeOf(member);
            var at = path + "." + member.Name;
            // The member comes before what lies inside it, so a list is a place to change as a
            // whole, as record.X, and its first entry's members are places too, as record.X[0].Y.
            yield return new Place(at, owner, member, within);
            var element = memberType.IsGenericType && memberType.GetGenericTypeDefinition() == typeof(List<>) ? memberType.GetGenericArguments()[0] : null;
            // Only entries of the record's own namespace are entered; a list of texts or numbers
            // remains a single place.
            if (element != null && element.Namespace == typeof(GameFileModel).Namespace)
            {
                // This list becomes the Within of the places inside it, so Within names the
                // innermost list around a change. A sub-record, below, passes on the one it was
                // given.
                Func<GameFileModel, IList?> list = r => (IList?)Get(owner(r), member);
                foreach (var inner in Places(element, at + "[0]", r => list(r)![0]!, list)) yield return inner;
            }
            else if (memberType.Namespace == typeof(GameFileModel).Namespace && memberType.IsClass)
            {
                foreach (var inner in Places(memberType, at, r => Get(owner(r), member)!, within)) yield return inner;
            }
        }
    }

    /// <summary>
    /// Only the path goes to the theory, and the test looks the place up again by it, so each path
    /// must occur once.
    /// </summary>
    public static TheoryData<string> EveryPlace() => new(Places(typeof(GameFileModel), "record", r => r, _ => null).Select(p => p.Path));

    /// <summary>
    /// Gives a value the save must write differently, by the smallest step there is: a double moves
    /// to its next neighbour, so a comparison with any tolerance would miss it. Lists are altered
    /// in place and returned; other values come back new, and a sub-record becomes null. Unknown
    /// types throw, so a member of a new type cannot pass unchecked.
    /// </summary>
    private static object? Changed(object? value, Type type) => value switch
    {
        null => throw new InvalidOperationException($"A filled record holds no empty {type.Name}: teach this test the change to make."),
        string s => s + "改",
        int i => i + 1,
        double d => Math.BitIncrement(d),
        bool b => !b,
        // The same moment of another kind is another save.
        DateTime t => DateTime.SpecifyKind(t, t.Kind == DateTimeKind.Utc ? DateTimeKind.Local : DateTimeKind.Utc),
        Enum e => Enum.GetValues(e.GetType()).Cast<object>().First(v => !v.Equals(e)),
        IList list when list.Count > 0 && list[0] is string or double => ChangedFirst(list),
        IList list => Grown(list),
        // A sub-record taken away.
        _ when value.GetType().Namespace == typeof(GameFileModel).Namespace => null,
        _ => throw new InvalidOperationException($"No change known for a {value.GetType().Name}: teach this test one."),
    };

    /// <summary>
    /// Keeps the list object and its length, so the change shows only when the entries themselves
    /// are compared.
    /// </summary>
    private static IList ChangedFirst(IList list)
    {
        list[0] = Changed(list[0], list[0]!.GetType());
        return list;
    }

    /// <summary>
    /// Adds the first entry once more, so the old entries all stand as before and only the length
    /// gives the change away.
    /// </summary>
    private static IList Grown(IList list)
    {
        list.Add(list.Count > 0 ? list[0] : null);
        return list;
    }

    [Theory]
    [MemberData(nameof(EveryPlace))]
    public void The_copy_into_the_last_copy_tells_a_change_anywhere_in_the_record_and_only_in_its_own_list(string path)
    {
        var place = Places(typeof(GameFileModel), "record", r => r, _ => null).Single(p => p.Path == path);
        var record = RecordGraph.Populated<GameFileModel>();
        // An equal copy with objects of its own, standing for the copy made at the last save.
        var into = RecordCloner.Clone(record);

        // Unchanged, nothing is told as changed.
        var notes = new Notes();
        var changed = false;
        RecordShapes.CopyInto(record, into, notes, ref changed);
        Assert.False(changed);
        Assert.All(notes.Told, n => Assert.False(n.Changed));
        // Without this, the check above would also pass if no list had been told at all.
        Assert.NotEmpty(notes.Told);

        var owner = place.Owner(record);
        var value = Get(owner, place.Member);
        var next = Changed(value, TypeOf(place.Member));
        // A list was already altered in place. Everything else has to be put back into its owner,
        // including the null that takes a sub-record away.
        if (next is not IList) Set(owner, place.Member, next);
        var list = place.Within(record);
        // Notes and flag start afresh, so what they show comes from this second copy alone.
        notes = new Notes();
        changed = false;
        var copy = RecordShapes.CopyInto(record, into, notes, ref changed);

        Assert.True(changed, $"{path} changed and the copy did not tell");
        RecordGraph.AssertEqual(record, copy);
        // The told lists belong to the copy and the changed one to the record, so they are matched
        // by position. That works because CopyInto fills into itself and leaves both with the same
        // shape.
        foreach (var (told, verdict) in notes.Told)
        {
            // A list is changed when it holds the change; the copy's lists stand for the record's by their place.
            var holds = list != null && Same(told, into, list, record);
            if (holds) Assert.True(verdict, $"{path}: the list holding the change was told unchanged");
        }
        // Only the lists on the way down to the change: one per list entered, and the changed list itself.
        var inAList = list != null || value is IList own && own.GetType().GetGenericArguments()[0].Namespace == typeof(GameFileModel).Namespace;
        // The upper bound counts the lists entered plus one for a changed list. For record.Jb it
        // is 1 and the lower bound 0; with one [0] in the path at least one and at most two lists
        // may be told as changed.
        Assert.InRange(notes.Told.Count(n => n.Changed), inAList ? 1 : 0, path.Count(ch => ch == '[') + 1);
    }

    // Whether a list of the copy stands where a given list of the record stands (found by walking both alike).
    private static bool Same(IList ofCopy, GameFileModel copy, IList ofRecord, GameFileModel record) =>
        Lists(copy).Zip(Lists(record)).Any(pair => ReferenceEquals(pair.First, ofCopy) && ReferenceEquals(pair.Second, ofRecord));

    /// <summary>
    /// Yields each list before the lists of its entries, in member order. Same pairs two such walks
    /// by position, so its answer holds only for records with the same shape.
    /// </summary>
    private static IEnumerable<IList> Lists(object owner)
    {
        foreach (var member in Members(owner.GetType()))
        {
            var value = Get(owner, member);
            if (value is IList list)
            {
                yield return list;
                foreach (var item in list)
                    if (item != null && item.GetType().Namespace == typeof(GameFileModel).Namespace)
                        foreach (var inner in Lists(item)) yield return inner;
            }
            else if (value != null && value.GetType().Namespace == typeof(GameFileModel).Namespace && value.GetType().IsClass)
                foreach (var inner in Lists(value)) yield return inner;
        }
    }

    /// <summary>
    /// Figures must be compared by their bits. The operator == calls 0.0 and -0.0 equal although
    /// their bytes differ, and NaN unequal to itself although its bytes are the same; the first
    /// would keep a stale list, the second rewrite one for nothing.
    /// </summary>
    [Theory]
    [InlineData(0.0, -0.0, false)]
    [InlineData(double.NaN, double.NaN, true)]
    [InlineData(1.5, 1.5, true)]
    [InlineData(1.0, 1.0000000000000002, false)]
    public void Figures_are_the_same_only_when_the_save_writes_the_same_bytes(double a, double b, bool same)
    {
        Assert.Equal(same, RecordCopyChunks.Same(a, b));
        // Ties the comparison to the serializer, so the two cannot drift apart: whatever Same
        // answers must hold for the saved bytes.
        Assert.Equal(same, MessagePackSaveSerializer.Instance.Serialize(new GameFileModel { Jb = a }).AsSpan()
            .SequenceEqual(MessagePackSaveSerializer.Instance.Serialize(new GameFileModel { Jb = b })));
    }

    [Fact]
    public void Dates_are_the_same_only_in_the_same_kind_and_texts_only_ordinally()
    {
        var noon = new DateTime(2026, 5, 1, 12, 0, 0);
        // DateTime equality looks at the ticks and ignores the kind, so == would call these two
        // equal.
        Assert.False(RecordCopyChunks.Same(DateTime.SpecifyKind(noon, DateTimeKind.Utc), DateTime.SpecifyKind(noon, DateTimeKind.Local)));
        Assert.True(RecordCopyChunks.Same((DateTime?)noon, noon));
        Assert.False(RecordCopyChunks.Same((DateTime?)null, noon));
        // An e with a combining accent and the single letter é look alike and may match under a
        // culture's rules, but they are saved as different bytes.
        Assert.False(RecordCopyChunks.Same("e\u0301", "\u00e9"));
        var changed = false;
        // The list copy must follow the same rule as the single comparison: a change of sign on
        // zero alone has to raise the flag.
        RecordCopyChunks.CopyPlain(new List<double> { -0.0 }, new List<double> { 0.0 }, ref changed);
        Assert.True(changed);
    }
}
