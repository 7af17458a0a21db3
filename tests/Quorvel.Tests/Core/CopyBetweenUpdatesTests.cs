using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

/// <summary>
/// The save's copy for the writer made between the host's updates: a save asked for during an
/// update holds the record as it was when the update was done, is copied on another core while
/// nothing changes the record, and every save still lands, in order, whatever the host forgets.
/// </summary>
public class CopyBetweenUpdatesTests
{
    /// <summary>The game's serializer, whose copies can be held at a gate and made to fail, noting the thread that made each.</summary>
    private sealed class GatedCopies : ISaveSerializer
    {
        public ManualResetEventSlim Gate { get; } = new(true);
        public ManualResetEventSlim Began { get; } = new(false);
        public bool Fail { get; set; }
        public List<int> Threads { get; } = new();

        public byte[] Serialize(GameFileModel record) => MessagePackSaveSerializer.Instance.Serialize(record);

        /// <summary>Holds the writer before it writes a save.</summary>
        public ManualResetEventSlim WriteGate { get; } = new(true);
        public ManualResetEventSlim Writing { get; } = new(false);

        public void SerializeTo(System.Buffers.IBufferWriter<byte> output, GameFileModel record)
        {
            Writing.Set();
            WriteGate.Wait();
            MessagePackSaveSerializer.Instance.SerializeTo(output, record);
        }

        /// <summary>What each copy was asked to be written into, and what it gave.</summary>
        public List<(GameFileModel? Into, GameFileModel Made)> Made { get; } = new();

        public GameFileModel Snapshot(GameFileModel record, GameFileModel? into)
        {
            Snapshot(record);
            var made = MessagePackSaveSerializer.Instance.Snapshot(record, into);
            lock (Made) Made.Add((into, made));
            return made;
        }

        public GameFileModel Deserialize(byte[] data) => MessagePackSaveSerializer.Instance.Deserialize(data);

        public GameFileModel Snapshot(GameFileModel record)
        {
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            Began.Set();
            Gate.Wait();
            if (Fail) throw new InvalidOperationException("copy broke");
            return MessagePackSaveSerializer.Instance.Snapshot(record);
        }
    }

    private static (TestGame Game, GameSaveFile Save, GatedCopies Copies) Setup()
    {
        var game = TestGame.Create();
        var copies = new GatedCopies();
        var save = new GameSaveFile(game.Context, game.Storage, copies, game.Clock, game.Log, background: true) { CopyBetweenUpdates = true };
        return (game, save, copies);
    }

    /// <summary>One whole save of the record with this fortune: asked for, handed over, written.</summary>
    private static void SaveThrough(TestGame game, GameSaveFile save, double jb)
    {
        game.Player.Jb = jb;
        save.SaveFile(true);
        save.HandOver();
        save.Flush();
    }

    private static double SavedJb(TestGame game) => MessagePackSaveSerializer.Instance.Deserialize(game.Storage.Read(GameSaveFile.SaveName)).Jb;

    [Fact]
    public void A_save_holds_the_record_as_the_update_left_it_and_nothing_changed_after_the_hand_over()
    {
        var (game, save, _) = Setup();
        game.Player.Jb = 1;
        save.SaveFile(true);
        // The rest of the same update.
        game.Player.Jb = 2;
        save.HandOver();
        save.AwaitCopy();
        // The next update.
        game.Player.Jb = 3;
        save.Flush();

        Assert.Equal(2, SavedJb(game));
        Assert.Equal(1, save.CopiesPaid);
    }

    [Fact]
    public void The_copy_is_made_on_another_core_while_the_host_draws_and_waited_for_before_the_record_changes()
    {
        var (game, save, copies) = Setup();
        copies.Gate.Reset();
        save.SaveFile(true);

        save.HandOver();
        Assert.True(copies.Began.Wait(TimeSpan.FromSeconds(10)), "no worker began the copy");
        var waiting = Task.Run(save.AwaitCopy);
        // The copy holds the waiter: the record must not change before it is done.
        Assert.False(waiting.Wait(TimeSpan.FromMilliseconds(200)));
        copies.Gate.Set();
        Assert.True(waiting.Wait(TimeSpan.FromSeconds(10)));
        save.Flush();

        Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(copies.Threads));
        Assert.Equal(game.Player.Jb, SavedJb(game));
    }

    [Fact]
    public void Saves_never_handed_over_are_each_copied_and_written_and_a_flush_never_waits_on_a_copy_nobody_makes()
    {
        var (game, save, _) = Setup();
        for (var i = 1; i <= 3; i++)
        {
            game.Player.Jb = i;
            save.SaveFile(true);
            // An earlier save of the same update is copied when the next is asked for: it holds
            // the record as it is then, never older than when it was asked.
            Assert.Equal(i - 1, save.CopiesPaid);
        }

        var flushed = Task.Run(save.Flush);

        Assert.True(flushed.Wait(TimeSpan.FromSeconds(10)), "the flush waited for a copy never handed over");
        Assert.Equal(3, save.CopiesPaid);
        Assert.Equal(3, SavedJb(game));
        Assert.True(game.Storage.Exists(GameSaveFile.SaveName + GameSaveFile.BackupSuffix));
    }

    [Fact]
    public void Each_save_is_copied_into_the_copy_the_last_save_wrote_and_never_into_one_still_being_written()
    {
        var (game, save, copies) = Setup();
        SaveThrough(game, save, 1);
        SaveThrough(game, save, 2);

        Assert.Null(copies.Made[0].Into);
        Assert.Same(copies.Made[0].Made, copies.Made[1].Into);
        Assert.Equal(2, SavedJb(game));

        // Two saves in flight: the second cannot have the first's copy, which is not written yet.
        copies.WriteGate.Reset();
        copies.Writing.Reset();
        game.Player.Jb = 3;
        save.SaveFile(true);
        save.HandOver();
        save.AwaitCopy();
        Assert.True(copies.Writing.Wait(TimeSpan.FromSeconds(10)), "the writer never began");
        game.Player.Jb = 4;
        save.SaveFile(true);
        save.HandOver();
        save.AwaitCopy();
        copies.WriteGate.Set();
        save.Flush();

        Assert.Equal(4, copies.Made.Count);
        Assert.Null(copies.Made[3].Into);
        Assert.NotSame(copies.Made[2].Made, copies.Made[3].Made);
        Assert.Equal(4, SavedJb(game));
    }

    [Fact]
    public void A_copy_that_fails_is_a_refused_save_and_the_next_good_one_clears_it()
    {
        var (game, save, copies) = Setup();
        copies.Fail = true;
        game.Player.Jb = 7;
        save.SaveFile(true);
        save.HandOver();
        save.AwaitCopy();
        save.Flush();

        Assert.NotNull(save.FailureReason);
        Assert.False(game.Storage.Exists(GameSaveFile.SaveName));

        copies.Fail = false;
        save.SaveFile(true);
        save.HandOver();
        save.Flush();

        Assert.Null(save.FailureReason);
        Assert.Equal(7, SavedJb(game));
    }

    [Fact]
    public void A_save_asked_for_before_an_import_began_is_not_written_after_it()
    {
        var (game, save, _) = Setup();
        SaveThrough(game, save, 1);
        game.Player.Jb = 2;
        save.SaveFile(true);

        // An import starts in the same update and is written before the update's hand-over.
        save.HoldsLiveSaves = true;
        var imported = MessagePackSaveSerializer.Instance.Snapshot(game.Player);
        imported.Jb = 99;
        game.Storage.WriteDurable(GameSaveFile.SaveName, MessagePackSaveSerializer.Instance.Serialize(imported));
        save.HandOver();
        save.AwaitCopy();
        save.Flush();

        Assert.Equal(99, SavedJb(game));
    }

    [Fact]
    public void Without_the_host_taking_part_a_save_is_copied_when_it_is_asked_for()
    {
        var game = TestGame.Create(saveInBackground: true);
        game.Player.Jb = 5;
        game.Context.GameSave!.SaveFile(true);
        game.Player.Jb = 6;
        game.Context.GameSave.Flush();

        Assert.Equal(5, SavedJb(game));
    }
}
