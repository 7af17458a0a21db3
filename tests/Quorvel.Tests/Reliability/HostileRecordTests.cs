using System.Buffers;
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Reliability;

/// <summary>
/// Records made to do harm: a few kilobytes that would read to gigabytes, lists longer than
/// play can make them, lists of empty shells. Every read of a save (a start, an import)
/// refuses them before it builds anything, in bounded memory.
/// </summary>
public sealed class HostileRecordTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-hostile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A record with an id and one list of <paramref name="count"/> copies of one entry (raw MessagePack bytes).</summary>
    internal static byte[] RecordWithList(string list, int count, byte[] entry)
    {
        var buffer = new ArrayBufferWriter<byte>(count * entry.Length + 64);
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(2);
        writer.Write("Id");
        writer.Write("hostile");
        writer.Write(list);
        writer.WriteArrayHeader(count);
        writer.Flush();
        for (var i = 0; i < count; i++) buffer.Write(entry);
        return buffer.WrittenSpan.ToArray();
    }

    private static readonly byte[] EmptyMap = { 0x80 };

    [Fact]
    public void A_three_kilobyte_line_of_five_million_empty_employees_is_refused_in_bounded_memory()
    {
        var save = RecordWithList("EmployeeList", 5_000_000, EmptyMap);
        var line = SaveTransfer.ExportBytes(save);
        Assert.True(line.Length < 4096, $"the attack line is {line.Length} characters");

        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = SaveTransfer.Import(line);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(result.Ok);
        Assert.Null(result.Record);
        // Inflating the 5 MB payload is all the work there is: nothing the size of a record is built.
        Assert.True(allocated < 48L << 20, $"the refusal allocated {allocated:N0} bytes");
    }

    [Fact]
    public void The_same_list_written_into_the_save_takes_the_damaged_save_path_and_the_backup_is_read()
    {
        var storage = new FileSaveStorage(_dir);
        var game = TestGame.Create(storage: storage);
        game.Player.Jb = 4321;
        game.Context.GameSave!.SaveFile(true);
        game.Context.GameSave.SaveFile(true);
        File.WriteAllBytes(Path.Combine(_dir, GameSaveFile.SaveName), RecordWithList("EmployeeList", 5_000_000, EmptyMap));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var next = game.Restart();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("test-player", next.Player.Id);
        Assert.Equal(4321, next.Player.Jb);
        Assert.Contains("存档损坏，已从备份恢复上一次的进度", next.Toasts.Messages);
        // The hostile file is kept aside, never read into a record nor written back.
        Assert.Single(Directory.GetFiles(_dir, GameSaveFile.SaveName + ".damaged-*"));
        Assert.True(new FileInfo(Path.Combine(_dir, GameSaveFile.SaveName)).Length < 64 << 10);
        Assert.True(allocated < 48L << 20, $"the start allocated {allocated:N0} bytes");
    }
}
