/*
 * Exercises the text form in which a save moves between machines: a prefix, sixteen hex digits of
 * checksum, a colon, and the Base64 of a Brotli-compressed MessagePack record. Export makes the
 * line and Import takes it back, either pasted directly or through the path of a file holding it.
 * Refusals are matched to their exact message, since that is what tells the player what went
 * wrong. Helpers at the end build lines with a correct checksum over arbitrary content, so that
 * the steps behind the checksum can be reached.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using MessagePack;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

public sealed class SaveTransferTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder, and the Guid
    /// keeps parallel runs apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-transfer-" + Guid.NewGuid().ToString("N"));

    public SaveTransferTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has already passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Export_then_import_gives_back_the_record_equal_in_every_field()
    {
        var record = RecordGraph.Populated<GameFileModel>();
        // Every figure in the range play keeps it in, as a record the game wrote has it.
        RecordRanges.Mend(record, _ => { });
        var line = SaveTransfer.Export(record);

        Assert.StartsWith("QVL1:", line, StringComparison.Ordinal);
        // The exported text must be one line, without the breaks some Base64 writers insert.
        Assert.DoesNotContain('\n', line);
        var result = SaveTransfer.Import(line);

        Assert.True(result.Ok, result.Message);
        Assert.Equal("存档读取成功", result.Message);
        RecordGraph.AssertEqual(record, result.Record);
        // SaveBytes must match what the serializer makes of the record, so the bytes and the
        // record in one result describe the same save.
        Assert.Equal(MessagePackSaveSerializer.Instance.Serialize(record), result.SaveBytes);
    }

    [Fact]
    public void A_game_exported_reads_back_repaired_as_a_start_would()
    {
        var game = TestGame.Create();
        game.Player.Jb = 123456.75;
        // A save of an older shape lacks lists the rules read without a guard.
        game.Player.PlayerTaskList = null;
        game.Player.AwardCodeList = null;

        // Export carries the two nulls along; it is Import that must replace them with lists,
        // while leaving the values that are present, such as Jb, untouched.
        var result = SaveTransfer.Import(SaveTransfer.Export(game.Player));

        Assert.True(result.Ok, result.Message);
        Assert.Equal("test-player", result.Record!.Id);
        Assert.Equal(123456.75, result.Record.Jb);
        Assert.NotNull(result.Record.PlayerTaskList);
        Assert.NotNull(result.Record.AwardCodeList);
    }

    [Fact]
    public void A_line_wrapped_or_spaced_by_a_chat_program_still_reads()
    {
        var line = SaveTransfer.Export(TestGame.Create().Player);
        // Breaks the line every 60 characters with CRLF and pads both ends. The breaks can fall
        // inside the checksum or the Base64, so whitespace must be dropped throughout, not just
        // trimmed.
        var wrapped = "  " + string.Join("\r\n", line.Chunk(60).Select(c => new string(c))) + " \n";

        Assert.True(SaveTransfer.Import(wrapped).Ok);
    }

    public static TheoryData<string, string> DamagedLines()
    {
        var good = SaveTransfer.Export(TestGame.Create().Player);
        // Five characters of prefix, sixteen of checksum and one colon: 22 in all, leaving body as
        // pure Base64.
        var head = good[..(5 + 16 + 1)];
        var body = good[head.Length..];
        // Swaps one Base64 letter for another, so the text still decodes and the checksum alone
        // can reveal the change.
        var flipped = head + body[..10] + (body[10] == 'A' ? 'B' : 'A') + body[11..];
        var checksumChanged = good[..5] + (good[5] == '0' ? '1' : '0') + good[6..];
        // About half the body, rounded down to a multiple of four: 1004 characters give 125 * 4 =
        // 500. Such a cut still decodes as Base64, yet must be reported as incomplete rather than
        // altered.
        var truncatedWhole = head + body[..(body.Length / 8 * 4)];
        // Forces an odd length, 1000 / 2 | 1 = 501, so the cut falls inside a Base64 group and the
        // text cannot decode as it stands.
        var truncatedMid = head + body[..(body.Length / 2 | 1)];

        // The rows fix which complaint wins. A checksum with a non-hex digit is a bad format,
        // while a well-formed one followed by text that is not Base64 is a bad checksum. The
        // prefix is case-sensitive and its version digit must match. Rows built with Line carry a
        // correct checksum, so they get past it and must fail on decompression or on the content.
        return new TheoryData<string, string>
        {
            { "", SaveTransfer.EmptyInput },
            { "   \n ", SaveTransfer.EmptyInput },
            { "你好", SaveTransfer.BadFormat },
            { "QVL1:", SaveTransfer.Incomplete },
            { "QVL1:0123456789abcdef", SaveTransfer.Incomplete },
            { "QVL1:0123456789abcdeg:AAAA", SaveTransfer.BadFormat },
            { "QVL1:0123456789abcdef:***", SaveTransfer.BadChecksum },
            { "QVL2:" + good[5..], SaveTransfer.BadFormat },
            { "qvl1:" + good[5..], SaveTransfer.BadFormat },
            { good[5..], SaveTransfer.BadFormat },
            { Convert.ToBase64String(MessagePackSaveSerializer.Instance.Serialize(new GameFileModel { Id = "x" })), SaveTransfer.BadFormat },
            { flipped, SaveTransfer.BadChecksum },
            { checksumChanged, SaveTransfer.BadChecksum },
            { truncatedWhole, SaveTransfer.Incomplete },
            { truncatedMid, SaveTransfer.Incomplete },
            { head + "AAAA" + body, SaveTransfer.BadChecksum },
            // A correct checksum over what is not a save of ours.
            { Line(SeededBytes(300)), SaveTransfer.Unreadable },
            { Line(Compress(Encoding.UTF8.GetBytes("{\"Id\":\"x\",\"Jb\":1}"))), SaveTransfer.Unreadable },
            { Line(Compress(MessagePackSerializer.Serialize(new Dictionary<string, int>()))), SaveTransfer.Unreadable },
            { Line(Compress(MessagePackSerializer.Serialize(new Dictionary<string, string> { ["Name"] = "无名" }))), SaveTransfer.Unreadable },
            { Line(Compress(MessagePackSerializer.Serialize(new[] { 1, 2, 3 }))), SaveTransfer.Unreadable },
            { Line(Compress(new byte[] { 0xdc, 0xff, 0xff })), SaveTransfer.Unreadable },   // an array claiming 65535 entries
            { Line(Compress(Array.Empty<byte>())), SaveTransfer.Unreadable },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedLines))]
    public void A_damaged_truncated_or_foreign_line_is_refused_with_its_message_and_changes_nothing(string line, string message)
    {
        var game = TestGame.Create();
        // Puts a save in storage first, so the comparison at the end has real bytes to compare.
        // The snapshot covers the game in memory, the storage read covers what is on record.
        game.Context.GameSave!.SaveFile(true);
        var save = game.Storage.Read(GameSaveFile.SaveName);
        var record = Scripted.Snapshot(game);

        var result = SaveTransfer.Import(line);

        Assert.False(result.Ok);
        Assert.Equal(message, result.Message);
        Assert.Null(result.Record);
        Assert.Null(result.SaveBytes);
        Assert.Equal(save, game.Storage.Read(GameSaveFile.SaveName));
        Assert.Equal(record, Scripted.Snapshot(game));
    }

    [Fact]
    public void A_line_that_inflates_past_the_limit_is_refused_for_what_it_holds_not_for_its_length()
    {
        // A few kilobytes that would inflate to more than the limit: refused while inflating. The
        // text is short, so "too large a text" would send the player looking for the wrong fault.
        var bomb = Line(Compress(new byte[SaveTransfer.MaxSaveBytes + 1]));
        Assert.True(bomb.Length < 100_000);

        Assert.Equal(SaveTransfer.OutOfBounds, SaveTransfer.Import(bomb).Message);
    }

    [Fact]
    public void A_pasted_text_past_the_limit_is_refused_before_it_is_read()
    {
        // The prefix comes on top of a full MaxTextLength, which puts the text five characters
        // over. It starts like a genuine line, so only its length can cause this message.
        var huge = "QVL1:" + new string('A', SaveTransfer.MaxTextLength);

        Assert.Equal(SaveTransfer.TooLarge, SaveTransfer.Import(huge).Message);
    }

    [Fact]
    public void A_file_holding_a_line_is_read_by_its_path_in_the_forms_a_player_pastes_it()
    {
        var now = new DateTime(2026, 12, 24, 8, 5, 9);
        var line = SaveTransfer.Export(TestGame.Create().Player);
        var written = SaveTransfer.WriteExportFile(_dir, line, now);

        Assert.True(written.Ok);
        Assert.Equal(Path.Combine(_dir, "存档导出-20261224-080509.txt"), written.Value);
        Assert.Equal("存档已导出到 " + written.Value, written.Message);

        // The bare path, both kinds of quotes, a file address, and stray whitespace. The address
        // form percent-encodes the Chinese characters of the file name, so Import has to decode it
        // before looking for the file.
        foreach (var form in new[] { written.Value!, "\"" + written.Value + "\"", "'" + written.Value + "'", new Uri(written.Value!).AbsoluteUri, "  " + written.Value + "\n" })
        {
            var result = SaveTransfer.Import(form);
            Assert.True(result.Ok, form + ": " + result.Message);
            Assert.Equal("test-player", result.Record!.Id);
        }

        // A second export in the same second never replaces the first.
        var again = SaveTransfer.WriteExportFile(_dir, line, now);
        Assert.NotEqual(written.Value, again.Value);
        Assert.True(File.Exists(written.Value));
    }

    [Fact]
    public void The_export_file_is_named_by_its_moment()
    {
        Assert.Equal("存档导出-20260105-235901.txt", SaveTransfer.ExportFileName(new DateTime(2026, 1, 5, 23, 59, 1)));
    }

    [Fact]
    public void An_export_that_cannot_be_written_says_so()
    {
        // An ordinary file stands where a folder is needed, so creating "sub" beneath it fails
        // whatever rights the test runs with.
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "");

        var result = SaveTransfer.WriteExportFile(Path.Combine(blocked, "sub"), "QVL1:x", DateTime.Now);

        Assert.Equal(ActionOutcome<string>.Refused("存档导出失败"), result);
    }

    [Fact]
    public void Exports_in_one_second_are_numbered_on_and_each_keeps_its_line()
    {
        var now = new DateTime(2026, 12, 24, 8, 5, 9);
        var stem = Path.Combine(_dir, Path.GetFileNameWithoutExtension(SaveTransfer.ExportFileName(now)));

        // ToList runs the exports once. Left lazy, the query would run again for each assertion
        // below, writing more files and returning higher numbers.
        var paths = Enumerable.Range(0, 4).Select(i => SaveTransfer.WriteExportFile(_dir, "QVL1:" + i, now).Value).ToList();

        Assert.Equal(new[] { stem + ".txt", stem + "-2.txt", stem + "-3.txt", stem + "-4.txt" }, paths);
        // Each file holds its own line plus a closing newline, which shows that a later export
        // neither overwrote nor appended to an earlier one.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => "QVL1:" + i + "\n"), paths.Select(p => File.ReadAllText(p!)));
    }

    [Fact]
    public void An_export_into_a_folder_not_made_yet_makes_it()
    {
        var folder = Path.Combine(_dir, "new", "deeper");

        var written = SaveTransfer.WriteExportFile(folder, "QVL1:x", new DateTime(2026, 12, 24));

        Assert.True(written.Ok, written.Message);
        Assert.True(File.Exists(written.Value));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_pasted_texts_limit_is_its_length_exactly(int over, bool tooLarge)
    {
        // With over at 0 the text is exactly MaxTextLength and gets judged on its content; one
        // more character makes it too large. The Chinese text takes three bytes a character in
        // UTF-8, so the limit must count characters, not bytes. The second text includes the
        // prefix in its length and goes to ImportLine directly, which must keep the same limit.
        var length = SaveTransfer.MaxTextLength + over;
        var words = new string('字', length);
        var line = SaveTransfer.Prefix + new string('z', length - SaveTransfer.Prefix.Length);

        Assert.Equal(tooLarge ? SaveTransfer.TooLarge : SaveTransfer.BadFormat, SaveTransfer.Import(words).Message);
        Assert.Equal(tooLarge ? SaveTransfer.TooLarge : SaveTransfer.BadFormat, SaveTransfer.ImportLine(line).Message);
    }

    [Fact]
    public void A_file_of_exactly_the_limit_is_read_and_judged_by_what_it_holds()
    {
        var path = Path.Combine(_dir, "full.txt");
        // One byte per character in UTF-8 and no byte order mark, so the file's size equals the
        // limit too. A size check that refused at the limit would answer TooLarge instead.
        File.WriteAllText(path, new string('z', SaveTransfer.MaxTextLength));

        Assert.Equal(SaveTransfer.BadFormat, SaveTransfer.Import(path).Message);
    }

    [Theory]
    [InlineData("./no-such-export.txt", "missing")]          // a relative path is a path, not an address
    [InlineData("\"/tmp/no-such-export.txt'", "format")]   // quotes that do not pair are not taken off
    [InlineData("file://[::1", "format")]                   // an address that does not parse
    public void A_text_that_is_almost_a_path_is_judged_as_what_it_is(string text, string kind)
    {
        var result = SaveTransfer.Import(text);

        // Only the first text is looked up on disk; the other two must not be taken for paths, or
        // the player would be told of a missing file.
        Assert.Equal(kind == "missing" ? SaveTransfer.FileMissing : SaveTransfer.BadFormat, result.Message);
    }

    [Theory]
    [InlineData(4096, false)]
    [InlineData(4097, true)]
    public void A_path_longer_than_any_file_system_takes_is_not_looked_for(int length, bool words)
    {
        // The slash and ".txt" take five characters, so the text is exactly length long: 1 + 4091
        // + 4 = 4096.
        var text = "/" + new string('a', length - 5) + ".txt";

        var result = SaveTransfer.Import(text);

        Assert.False(result.Ok);
        // Past 4096 the text is judged as words. At 4096 it still counts as a path; which refusal
        // it then gets is left open, as long as it is not BadFormat.
        if (words) Assert.Equal(SaveTransfer.BadFormat, result.Message);
        else Assert.NotEqual(SaveTransfer.BadFormat, result.Message);
    }

    /// <summary>
    /// Holds bare names because the data is static and the folder belongs to each instance; the
    /// test joins the two. No file is made for missing.txt.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "missing.txt", SaveTransfer.FileMissing },
        { "folder", SaveTransfer.NotAFile },
        { "empty.txt", SaveTransfer.NotAFile },
        { "huge.txt", SaveTransfer.TooLarge },
        { "words.txt", SaveTransfer.BadFormat },
        { "damaged.txt", SaveTransfer.BadChecksum },
        { "cut.txt", SaveTransfer.Incomplete },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_path_that_is_not_a_plain_file_of_a_good_line_is_refused(string name, string message)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        File.WriteAllText(Path.Combine(_dir, "empty.txt"), "");
        // SetLength gives the file its size without writing content, one byte past the limit. The
        // using closes it before Import opens the path.
        using (var huge = File.Create(Path.Combine(_dir, "huge.txt"))) huge.SetLength(SaveTransfer.MaxTextLength + 1L);
        File.WriteAllText(Path.Combine(_dir, "words.txt"), "这不是存档");
        var line = SaveTransfer.Export(TestGame.Create().Player);
        // Overwrites the last eight characters and keeps the length, so the line is altered but
        // not shortened. The next file keeps two thirds of the line, which must be told apart as
        // incomplete.
        File.WriteAllText(Path.Combine(_dir, "damaged.txt"), line[..^8] + "AAAAAAAA");
        File.WriteAllText(Path.Combine(_dir, "cut.txt"), line[..(line.Length * 2 / 3)]);

        var result = SaveTransfer.Import(Path.Combine(_dir, name));

        Assert.False(result.Ok);
        Assert.Equal(message, result.Message);
    }

    [Theory]
    [InlineData("/dev/null")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("/proc/self/status")]
    public void A_device_or_kernel_file_is_refused_without_reading_it(string path)
    {
        // Where the path does not exist the case passes without checking anything.
        if (!File.Exists(path)) return;   // not a Linux machine

        // /dev/zero and /dev/urandom never end, so a read to the end would hang; the kind of file
        // has to be settled before its content is read.
        Assert.Equal(SaveTransfer.NotAFile, SaveTransfer.Import(path).Message);
    }

    /// <summary>
    /// Writes the format independently of Export, so a change to the format there shows up here.
    /// The checksum is the first 8 bytes of the SHA-256 of the compressed payload, as 16 lowercase
    /// hex digits, and does not cover the Base64 text.
    /// </summary>
    private static string Line(byte[] payload) =>
        "QVL1:" + Convert.ToHexStringLower(SHA256.HashData(payload).AsSpan(0, 8)) + ":" + Convert.ToBase64String(payload);

    // Seeded, so the row it builds has the same name at discovery and at the run (filters and mutation tools rely on that).
    private static byte[] SeededBytes(int count)
    {
        var bytes = new byte[count];
        new Random(20261225).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream();
        // The inner using must end before ToArray: disposing the Brotli stream writes its final
        // block, and without it the payload would be a cut stream, failing for the wrong reason.
        using (var brotli = new BrotliStream(output, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(data);
        return output.ToArray();
    }
}
