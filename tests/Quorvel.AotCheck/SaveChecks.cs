/*
 * Drives the save serializer over the fixture files and over small saves packed by hand, and
 * reports each outcome to AotChecks.Check as null or a fault text. Run makes one RoundTrip check
 * per fixture, with LineSave unpacking those that are exported lines, and then runs the
 * hand-packed and date checks. Map packs the bytes directly, so a save can lack fields, hold wrong
 * kinds or carry unknown ones, which a GameFileModel could not be made to write. Where unknown
 * fields matter, the output is walked with a raw MessagePackReader instead of being read into the
 * record.
 */
using System.Buffers;
using System.IO.Compression;
using System.Text;
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;

/// <summary>
/// The save's reader and writer as the native build runs them: its formatters are generated at
/// build time, and a type the build did not generate one for fails here, not under the JIT.
/// </summary>
internal static class SaveChecks
{
    private static readonly MessagePackSaveSerializer Serializer = MessagePackSaveSerializer.Instance;

    public static void Run(AotChecks checks)
    {
        // Ordinal order keeps the printed checks in the same sequence whatever order the file
        // system lists them in.
        var saves = Directory.EnumerateFiles(checks.Fixtures, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .ToList();
        // Without this an empty folder would add no check at all and pass unnoticed; the body
        // returns a text, so the check fails.
        if (saves.Count == 0) checks.Check("fixture saves found", () => $"no file under {checks.Fixtures}");
        foreach (var path in saves)
        {
            var name = Path.GetRelativePath(checks.Fixtures, path);
            // The hostile lines are made to be refused; a refusal in words is their right outcome.
            var hostile = name.StartsWith("hostile", StringComparison.Ordinal);
            checks.Check($"save {name} reads, is written and reads again to the same bytes{(hostile ? ", or is refused" : "")}", () => RoundTrip(path, hostile));
        }

        checks.Check("a save missing keys keeps the record's defaults", MissingKeys);
        checks.Check("a field of the wrong kind is shaped and the rest is read", WrongKind);
        checks.Check("fields of a newer version are written back", NewerFields);
        checks.Check("date-times keep their kind", DateKinds);
        checks.Check("maps where the record has none read without the hash the native build leaves out", MapsReadUnhashed);
    }

    /// <summary>
    /// A hostile save that is not refused must still round-trip. A SaveOutOfBoundsException from
    /// any other fixture, or a different exception from a hostile one, reaches AotChecks.Check as a
    /// failure.
    /// </summary>
    private static string? RoundTrip(string path, bool mayBeRefused)
    {
        var bytes = File.ReadAllBytes(path);
        // An exported line is taken apart here rather than imported: an import starts a whole
        // game around the save, catalogues and all, and only the save is looked at here.
        var save = bytes.AsSpan().StartsWith(Encoding.ASCII.GetBytes(SaveTransfer.Prefix)) ? LineSave(Encoding.ASCII.GetString(bytes)) : bytes;
        GameFileModel read;
        try
        {
            read = Serializer.Deserialize(save, null);
        }
        catch (SaveOutOfBoundsException) when (mayBeRefused)
        {
            // Refused by the bounds before anything is read, as the hostile saves are made to be.
            return null;
        }
        // The two written forms are compared with each other, not with the fixture, whose bytes
        // may differ, for example by lacking keys that the writer adds.
        var first = Serializer.Serialize(read);
        var second = Serializer.Serialize(Serializer.Deserialize(first, null));
        return first.AsSpan().SequenceEqual(second) ? null : $"written {first.Length} bytes, then {second.Length} different ones";
    }

    /// <summary>
    /// Called outside the try in RoundTrip, so a line that cannot be unpacked fails its check even
    /// when the fixture is a hostile one.
    /// </summary>
    private static byte[] LineSave(string line)
    {
        // The prefix and the 17 characters after it are skipped without being looked at; the rest
        // is Base64 of Brotli data.
        var payload = Convert.FromBase64String(line.Trim()[(SaveTransfer.Prefix.Length + 17)..]);
        using var decoder = new BrotliDecoder();
        // A first guess at the size: a payload of 1,000 bytes gets the minimum of 65,536, one of
        // 10,000 gets 160,000.
        var save = new byte[Math.Max(payload.Length * 16, 1 << 16)];
        var produced = 0;
        ReadOnlySpan<byte> rest = payload;
        while (true)
        {
            // The decoder keeps its state between calls, so each call must get only the input not
            // yet consumed and write on from where the last one stopped.
            var status = decoder.Decompress(rest, save.AsSpan(produced), out var consumed, out var written);
            rest = rest[consumed..];
            produced += written;
            if (status == OperationStatus.Done) return save[..produced];
            // Only a full buffer below the limit is worth another turn. Input that ends early or
            // is malformed gives another status and throws, as does a buffer already at
            // MaxSaveBytes.
            if (status != OperationStatus.DestinationTooSmall || save.Length >= SaveTransfer.MaxSaveBytes) throw new InvalidDataException($"the line does not inflate to a save ({status})");
            // Doubles the buffer, with the last step cut to end exactly at the limit.
            Array.Resize(ref save, Math.Min(save.Length * 2, SaveTransfer.MaxSaveBytes));
        }
    }

    private static string? MissingKeys()
    {
        var save = Map((ref MessagePackWriter w) =>
        {
            // The count must equal the key and value pairs written after it, as must those of the
            // inner arrays and maps; MessagePack has no end marker.
            w.WriteMapHeader(3);
            w.Write("Id");
            w.Write("old");
            w.Write("EmployeeList");
            w.WriteArrayHeader(1);
            w.WriteMapHeader(1);
            w.Write("Id");
            w.Write("e1");
            w.Write("PlayerTaskList");
            w.WriteArrayHeader(1);
            w.WriteMapHeader(1);
            w.Write("Code");
            w.Write("t1");
        });
        var read = Serializer.Deserialize(save, null);
        if (read.Id != "old") return $"Id read as {read.Id}";
        // The 1 here, the true of IsAudioOn and the defaults in the two lists would come back as 0
        // or false if absent keys were filled with the type's zero value.
        if (read.TextVersion != 1) return $"TextVersion {read.TextVersion}, not 1";
        if (!read.IsAudioOn) return "IsAudioOn came back false";
        if (read.IsUpload != 0) return $"IsUpload {read.IsUpload}, not 0";
        // The list pattern also demands exactly one employee, so a null or empty list fails too.
        if (read.EmployeeList is not [{ Id: "e1", IsOnWork: true }]) return "the employee lost its IsOnWork default";
        if (read.PlayerTaskList is not [{ Code: "t1", Status: 1 }]) return "the task lost its Status default";
        return null;
    }

    private static string? WrongKind()
    {
        var save = Map((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(3);
            w.Write("Id");
            w.Write("shaped");
            // Jb gets a text and must fall back to 0. Relive comes after it, which shows that
            // reading went on, and gets the floating-point 2.0, which must be taken as 2.
            w.Write("Jb");
            w.Write("lots");
            w.Write("Relive");
            w.Write(2.0);
        });
        var warnings = new List<string>();
        var read = Serializer.Deserialize(save, warnings.Add);
        if (read.Id != "shaped") return $"Id read as {read.Id}";
        if (read.Jb != 0) return $"Jb {read.Jb}, not its default";
        if (read.Relive != 2) return $"Relive {read.Relive}, not 2";
        // Asks only that something was reported, not which field it named or in what words.
        return warnings.Count > 0 ? null : "nothing was said about the field that did not fit";
    }

    private static string? NewerFields()
    {
        var save = Map((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(3);
            w.Write("Id");
            w.Write("newer");
            w.Write("GuildRank");
            w.Write(7);
            w.Write("EmployeeList");
            w.WriteArrayHeader(1);
            w.WriteMapHeader(2);
            w.Write("Id");
            w.Write("e1");
            w.Write("Mood");
            w.Write("开心");
        });
        // One unknown field sits on the save itself and one inside an employee, so keeping them at
        // the top level alone is not enough.
        var written = Serializer.Serialize(Serializer.Deserialize(save, null));
        var reader = new MessagePackReader(written);
        var fields = reader.ReadMapHeader();
        int? rank = null;
        string? mood = null;
        // Each turn must consume one key and its whole value, or the next ReadString would land in
        // the middle of a value. The header's count is used because the record's own fields are
        // written too.
        for (var i = 0; i < fields; i++)
        {
            var key = reader.ReadString();
            if (key == "GuildRank") rank = reader.ReadInt32();
            else if (key == "EmployeeList" && reader.ReadArrayHeader() == 1)
            {
                var employee = reader.ReadMapHeader();
                for (var j = 0; j < employee; j++)
                {
                    if (reader.ReadString() == "Mood") mood = reader.ReadString();
                    else reader.Skip();
                }
            }
            else reader.Skip();
        }
        if (rank != 7) return $"GuildRank written back as {rank?.ToString() ?? "nothing"}";
        return mood == "开心" ? null : $"the employee's Mood written back as {mood ?? "nothing"}";
    }

    private static string? DateKinds()
    {
        // The three share one clock reading and differ only in Kind.
        var utc = new DateTime(2026, 5, 1, 8, 30, 0, DateTimeKind.Utc);
        var local = new DateTime(2026, 5, 1, 8, 30, 0, DateTimeKind.Local);
        var unspecified = new DateTime(2026, 5, 1, 8, 30, 0, DateTimeKind.Unspecified);
        var record = new GameFileModel { Id = "dates", LastModifyTime = utc, DataTime = local, UploadFileTime = unspecified };
        var read = Serializer.Deserialize(Serializer.Serialize(record), null);
        foreach (var (name, before, after) in new[] { ("LastModifyTime", utc, read.LastModifyTime), ("DataTime", local, read.DataTime), ("UploadFileTime", unspecified, read.UploadFileTime) })
        {
            // DateTime equality compares ticks and ignores Kind, so Kind needs its own test. On a
            // machine set to UTC, a local time turned into UTC would show no other difference.
            if (after is not { } value || value != before || value.Kind != before.Kind) return $"{name} {before:o} ({before.Kind}) read as {after:o} ({after?.Kind})";
        }
        return null;
    }

    // The native build compiles MessagePack's keyed hash of maps and sets as a throw (see
    // NativeBuild.Substitutions.xml); a save that puts maps wherever it can must still read,
    // its unknown map written back as it came.
    private static string? MapsReadUnhashed()
    {
        const int keys = 5000;
        var save = Map((ref MessagePackWriter w) =>
        {
            w.WriteMapHeader(4);
            w.Write("Id");
            w.Write("maps");
            // A map where a list of records belongs, and one where a figure belongs.
            w.Write("EmployeeList");
            w.WriteMapHeader(2);
            w.Write("a");
            w.Write(1);
            w.Write("b");
            w.Write(2);
            w.Write("Jb");
            w.WriteMapHeader(1);
            w.Write("x");
            w.Write(1);
            // A newer version's map of many keys.
            w.Write("GuildMembers");
            w.WriteMapHeader(keys);
            for (var i = 0; i < keys; i++)
            {
                // Key and value both follow from the index, member42 holding 42, so the loop at
                // the end can verify names, values and order without a copy of the map.
                w.Write("member" + i);
                w.Write(i);
            }
        });
        var read = Serializer.Deserialize(save, null);
        if (read.Id != "maps") return $"Id read as {read.Id}";
        // A null list and an empty one both pass; what matters is that the map's entries did not
        // become employees.
        if (read.EmployeeList is { Count: > 0 }) return $"a map read as {read.EmployeeList.Count} employees";
        var written = new MessagePackReader(Serializer.Serialize(read));
        var fields = written.ReadMapHeader();
        for (var i = 0; i < fields; i++)
        {
            if (written.ReadString() != "GuildMembers")
            {
                written.Skip();
                continue;
            }
            var count = written.ReadMapHeader();
            if (count != keys) return $"the newer map written back with {count} keys";
            for (var k = 0; k < count; k++)
                if (written.ReadString() != "member" + k || written.ReadInt32() != k) return $"the newer map's key {k} written back changed";
            return null;
        }
        // Reached only when the walk over the written fields never met GuildMembers.
        return "the newer map was not written back";
    }

    /// <summary>
    /// A delegate of its own because MessagePackWriter is a ref struct, which Action cannot take by
    /// reference. Passing it by ref keeps what the lambda writes in the caller's writer.
    /// </summary>
    private delegate void Writes(ref MessagePackWriter writer);

    private static byte[] Map(Writes write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        write(ref writer);
        // The writer holds back its latest bytes until Flush; without it the buffer would lack
        // them.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
