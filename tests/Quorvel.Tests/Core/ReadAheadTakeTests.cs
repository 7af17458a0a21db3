/*
 * GameSaveFile.ReadFile is run between two doubles: a reader that already holds a record, and a
 * storage that counts whole reads. HoldingReader gives up its record only when the storage's
 * current fingerprint equals the one it was built with; otherwise ReadFile has to load the bytes
 * itself. The held record and the stored one carry different ids, so the returned id shows which
 * route was taken and the read count confirms it.
 */
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

/// <summary>
/// The start asks a reader that read the save ahead for its record by the file's fingerprint,
/// before it reads the file again: a late game's save is then neither read twice nor held twice.
/// </summary>
public class ReadAheadTakeTests
{
    /// <summary>Hands over the record it holds when the fingerprint it is shown is the one it read.</summary>
    private sealed class HoldingReader(SaveFingerprint read, GameFileModel held) : ISaveSerializer, ISaveReadAhead
    {
        /// <summary>
        /// Raised before the fingerprints are compared, so a refusal counts as well as a hit.
        /// </summary>
        public int Asked;

        public byte[] Serialize(GameFileModel record) => MessagePackSaveSerializer.Instance.Serialize(record);

        public void SerializeTo(System.Buffers.IBufferWriter<byte> output, GameFileModel record) => MessagePackSaveSerializer.Instance.SerializeTo(output, record);

        public GameFileModel Snapshot(GameFileModel record, GameFileModel? into) => MessagePackSaveSerializer.Instance.Snapshot(record, into);

        public GameFileModel Deserialize(byte[] data) => MessagePackSaveSerializer.Instance.Deserialize(data);

        /// <summary>
        /// Null means the held record does not match the file, and the caller must read the save;
        /// warn is called only on a hit.
        /// </summary>
        public GameFileModel? TryTake(Func<SaveFingerprint> current, Action<string>? warn)
        {
            Asked++;
            if (current() != read) return null;
            warn?.Invoke("read ahead");
            return held;
        }
    }

    /// <summary>The memory storage, counting whole reads.</summary>
    private sealed class CountingReads(MemorySaveStorage inner) : ISaveStorage
    {
        /// <summary>
        /// Only Read raises this. Fingerprint passes through uncounted, so checking whether the
        /// file changed does not count as reading it.
        /// </summary>
        public int Reads;
        public bool Exists(string name) => inner.Exists(name);
        public byte[] Read(string name)
        {
            Reads++;
            return inner.Read(name);
        }
        public SaveFingerprint Fingerprint(string name) => inner.Fingerprint(name);
        public void WriteDurable(string name, byte[] data) => inner.WriteDurable(name, data);
        public void Copy(string from, string to) => inner.Copy(from, to);
        public void Replace(string from, string to) => inner.Replace(from, to);
        public void Delete(string name) => inner.Delete(name);
        public string MoveAside(string name, string tag) => inner.MoveAside(name, tag);
        public string Describe(string name) => inner.Describe(name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_takes_the_record_read_ahead_without_reading_the_save_unless_the_file_changed(bool changed)
    {
        var memory = new MemorySaveStorage();
        var bytes = MessagePackSaveSerializer.Instance.Serialize(new GameFileModel { Id = "on-disk", Jb = 1 });
        memory.WriteDurable(GameSaveFile.SaveName, bytes);
        var held = MessagePackSaveSerializer.Instance.Deserialize(bytes);
        // Changed after deserializing, so the id is what tells the held record from the stored
        // one.
        held.Id = "read-ahead";
        var reader = new HoldingReader(SaveFingerprint.Of(bytes), held);
        // Must come after the reader has its fingerprint: Jb goes from 1 to 2, so the stored bytes
        // no longer match it, while the id stays "on-disk".
        if (changed) memory.WriteDurable(GameSaveFile.SaveName, MessagePackSaveSerializer.Instance.Serialize(new GameFileModel { Id = "on-disk", Jb = 2 }));
        var storage = new CountingReads(memory);
        var game = TestGame.Create();
        var save = new GameSaveFile(game.Context, storage, reader, game.Clock, game.Log);

        var record = save.ReadFile();

        // One request in both cases: a refusal is not followed by a second try.
        Assert.Equal(1, reader.Asked);
        Assert.Equal(changed ? "on-disk" : "read-ahead", record.Id);
        Assert.Equal(changed ? 1 : 0, storage.Reads);
    }
}
