/*
 * Holds the source-generated JSON code to a reflection-based serializer configured with matching
 * options, for catalogue lists, settings files and the ad log line. Each check runs one input down
 * both routes and compares the results as text or bytes, so a failed read has to match in its
 * error too. Fixed tables cover chosen cases, while seeded generators feed ForEach with random
 * ones. Tests that touch the disk work in a folder of their own and delete it in a finally block.
 * The shared static fields are initialised in textual order, so a generator must stay below the
 * generators and arrays it is built from.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using CsCheck;
using Quorvel.Core;
using Quorvel.Model;
using Quorvel.Services;
using Quorvel.Tests.Reliability;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Core;

/// <summary>
/// The generated JSON readers and writers against the reflection-based serializer the game used
/// before, with the same options: every catalogue, every shape of settings.json (hostile ones
/// included) and every file written must come out the same, or a player's files would read
/// differently in the native build. The reflection serializer stays here as the reference.
/// </summary>
public class GeneratedJsonTests
{
    /// <summary>
    /// Reference options for catalogue lists: names match by exact case, while comments and
    /// trailing commas are tolerated. The resolver is set explicitly so that this side gets its
    /// metadata by reflection and never from generated code; otherwise the comparison would test
    /// the generated code against itself.
    /// </summary>
    private static readonly JsonSerializerOptions ReflectionCatalogues = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// Serves as both reader and writer for settings. Comment and trailing comma handling stay at
    /// their strict defaults, so a file that has either is an error here although a catalogue with
    /// the same thing reads. Nulls are written out, since no property is ignored for its value.
    /// </summary>
    private static readonly JsonSerializerOptions ReflectionSettings = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    // The desktop's writer had options of its own, differing only in leaving the ignore condition at its default.
    private static readonly JsonSerializerOptions ReflectionSettingsWriter = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>Rows compared as the reference serializer writes them: every property, in order.</summary>
    private static readonly JsonSerializerOptions Compare = new()
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>What a read gives: the rows written back, or the kind, message and place of its error.</summary>
    private static string Outcome<T>(Func<T?> read)
    {
        // Writing the rows back happens inside the try as well, so a value that cannot be
        // serialized becomes an error outcome instead of escaping. The "rows " and "error "
        // prefixes keep a successful read from ever equalling a failed one; a read that gives null
        // becomes "rows null".
        try
        {
            var value = read();
            return "rows " + JsonSerializer.Serialize(value, Compare);
        }
        catch (Exception e)
        {
            // LineNumber and BytePositionInLine count from zero and are kept raw, because here
            // they are only compared with the other reader's. Other exception types carry no
            // place, so their type name and message must suffice.
            var where = e is JsonException j ? $" at {j.LineNumber}:{j.BytePositionInLine} {j.Path}" : "";
            return $"error {e.GetType().Name}{where}: {e.Message}";
        }
    }

    /// <summary>
    /// Puts the text into a catalogue source under the name "rows" and reads it back by that name,
    /// so the test goes through GameHelper.JsonRead itself and not only the generated metadata
    /// beneath it.
    /// </summary>
    private static string Generated<T>(string text) =>
        Outcome(() => GameHelper.JsonRead<T>(TestCatalogues.With(("rows", text)), "rows"));

    /// <summary>
    /// Passes the raw text straight to the serializer as a List&lt;T&gt;, with no catalogue source
    /// in between. Outcome then gives a string that can be compared directly with the one from
    /// Generated.
    /// </summary>
    private static string Reference<T>(string text) =>
        Outcome(() => JsonSerializer.Deserialize<List<T>>(text, ReflectionCatalogues));

    // ---- the catalogues -------------------------------------------------------------------

    /// <summary>
    /// Each shipped catalogue: its row count and its last row's figures. The native build's
    /// check program holds the same table, so the two builds are held to the same rows.
    /// </summary>
    public static TheoryData<string, int, string> ShippedCatalogues => new()
    {
        { "city", 38, "1078 月湾 38 5" },
        { "profession", 54, "2806 电驰新能源 54 9" },
        { "equipment", 15, "3015 人才卡 2 15" },
        { "store", 19, "4019 奢侈品宝箱 1 19 600 40 1 1 True" },
        { "task", 41, "5127 累计游历300次 2 13 300 1 600 1 0" },
        { "tz", 10, "6105 海外矿业 2 5000000 10 500 60" },
        { "qy", 23, "7023 航空公司处理旧飞机 21 1 2" },
        { "friend", 10, "8010 许嘉怡 2026-11-30T14:25:00 980 2900 4" },
        { "flmb", 8, "15008 广告卡x20 30 2 20 False" },
        { "fljl", 6, "16006 时间加速 1 6 2 3" },
    };

    /// <summary>
    /// Agreement between the two readers alone would not notice rows lost from the catalogue, as
    /// both would lose them alike. The fixed row count and last row catch that, so a deliberate
    /// change to a catalogue needs its entry in ShippedCatalogues changed too.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedCatalogues))]
    public void Every_shipped_catalogue_reads_to_the_same_rows_as_through_reflection(string name, int count, string lastRow)
    {
        var text = EmbeddedCatalogueSource.Instance.ReadText("Data/" + name)!;
        // The arm picks the row type and the figures to show, in the order the table lists them:
        // for "city", "1078 月湾 38 5" is Code, Name, Sort and Quality. A name added to the table
        // without an arm here ends in the ArgumentException.
        var (generated, reference, rows, figures) = name switch
        {
            "city" => Both<CityModel>(text, c => $"{c.Code} {c.Name} {c.Sort} {c.Quality}"),
            "profession" => Both<ProfessionModel>(text, p => $"{p.Code} {p.Name} {p.Sort} {p.Trade}"),
            "equipment" => Both<EquipmentModel>(text, e => $"{e.Code} {e.Name} {e.Type} {e.Category}"),
            "store" => Both<ShopModel>(text, s => $"{s.Code} {s.Name} {s.Type} {s.Category} {s.ZsPrice} {s.AdPrice} {s.ZsLimit} {s.AdLimit} {s.IsAdd}"),
            "task" => Both<TaskModel>(text, t => $"{t.Code} {t.Name} {t.ShowType} {t.TaskType} {t.Value} {t.AwardType} {t.AwardValue} {t.Status} {t.ProcessValue}"),
            "tz" => Both<TzModel>(text, t => $"{t.Code} {t.Name} {t.Type} {t.Value} {t.Year} {t.AwardRate} {t.RiskRate}"),
            "qy" => Both<QyModel>(text, q => $"{q.Code} {q.Name} {q.AwardType} {q.Value} {q.Rate}"),
            "friend" => Both<FriendModel>(text, f => $"{f.Id} {f.Name} {f.Login.ToString("s", CultureInfo.InvariantCulture)} {f.Repotation} {f.Income} {f.Status}"),
            "flmb" => Both<FlBigModel>(text, f => $"{f.Id} {f.Name} {f.AdRequest} {f.RewardType} {f.RewardValue} {f.IsComplete}"),
            "fljl" => Both<FlSmallModel>(text, f => $"{f.Id} {f.Name} {f.Time} {f.Type} {f.Effect} {f.Limit}"),
            _ => throw new ArgumentException("no such catalogue: " + name),
        };

        // Compared first because it covers whole rows; the two checks after it look only at the
        // count and the chosen figures of the last row.
        Assert.Equal(reference, generated);
        Assert.Equal(count, rows);
        Assert.Equal(lastRow, figures);
    }

    private static (string Generated, string Reference, int Rows, string LastRow) Both<T>(string text, Func<T, string> figures)
    {
        // This read is made outside Outcome, so a catalogue that fails to read throws its own
        // exception here. Through Outcome alone, two identical error strings would pass as equal.
        // The list must also hold at least one row, or rows[^1] throws.
        var rows = GameHelper.JsonRead<T>(TestCatalogues.With(("rows", text)), "rows")!;
        return (Generated<T>(text), Reference<T>(text), rows.Count, string.Create(CultureInfo.InvariantCulture, $"{figures(rows[^1])}"));
    }

    /// <summary>Hand-edited catalogue texts, good and broken: each must read, or fail, exactly as before.</summary>
    public static TheoryData<string, string> EditedCatalogues => new()
    {
        { "comments and trailing commas", "[ // the first\n {\"Code\":\"5001\",\"Value\":1,}, /* two */ {\"Code\":\"5002\"},\n]" },
        { "unknown keys and nested values", "[{\"Code\":\"5001\",\"Extra\":{\"a\":[1,2,{\"b\":null}]},\"More\":[]}]" },
        { "a name in the wrong case", "[{\"code\":\"5001\",\"VALUE\":3}]" },
        { "a key twice", "[{\"Code\":\"5001\",\"Code\":\"5002\",\"Value\":1,\"Value\":2}]" },
        { "null fields", "[{\"Code\":null,\"Name\":null,\"Value\":null}]" },
        { "a null row", "[null,{\"Code\":\"5001\"}]" },
        { "an empty list", "[]" },
        { "a number as a text", "[{\"Code\":\"5001\",\"Value\":\"3\"}]" },
        { "a text as a number", "[{\"Code\":5001}]" },
        { "a flag as a number", "[{\"Code\":\"5001\",\"ShowType\":true}]" },
        { "a fraction for a whole number", "[{\"Code\":\"5001\",\"ShowType\":1.5}]" },
        { "a whole number past its range", "[{\"Code\":\"5001\",\"ShowType\":2147483648}]" },
        { "a number past a double", "[{\"Code\":\"5001\",\"Value\":1e400}]" },
        { "the extremes of a double", "[{\"Code\":\"5001\",\"Value\":1.7976931348623157e308,\"AwardValue\":-5e-324,\"Status\":-0}]" },
        { "escaped and wide texts", "[{\"Code\":\"\\u0035\\u0030\\u0030\\u0031\",\"Name\":\"任务\\n\\\"引号\\\" 😀 \\ud83d\"}]" },
        { "an object for the list", "{\"Code\":\"5001\"}" },
        { "a list of lists", "[[{\"Code\":\"5001\"}]]" },
        { "cut off", "[{\"Code\":\"5001\",\"Val" },
        { "text after the list", "[{\"Code\":\"5001\"}] [ ]" },
        { "not JSON", "not json" },
        { "empty", "" },
        { "null", "null" },
        { "deeply nested unknown value", "[{\"Code\":\"5001\",\"X\":" + new string('[', 70) + new string(']', 70) + "}]" },
    };

    /// <summary>
    /// Every text is read as TaskModel rows, whatever keys it holds. Failing inputs count as much
    /// as good ones: the deeply nested case opens 70 lists inside a list and an object, 72 levels
    /// against the serializer's default limit of 64, and both readers must refuse it with the same
    /// error.
    /// </summary>
    [Theory]
    [MemberData(nameof(EditedCatalogues))]
    public void An_edited_catalogue_reads_or_fails_as_it_did_through_reflection(string what, string text)
    {
        // Compares with == inside Assert.True so that a failure shows the name of the case;
        // Assert.Equal would show the two strings but not which entry they came from.
        Assert.True(Reference<TaskModel>(text) == Generated<TaskModel>(text), what);
    }

    /// <summary>
    /// The forms mix ISO 8601 texts, which the serializer accepts, with a slashed date and a bare
    /// number, which it refuses. A text with an offset is converted to the machine's local time, so
    /// the expected value is not written down but taken from the reference on the same machine.
    /// </summary>
    [Theory]
    [InlineData("[{\"Id\":\"8001\",\"Login\":\"2026-12-01T08:00:00\"}]")]
    [InlineData("[{\"Id\":\"8001\",\"Login\":\"2026-12-01T08:00:00+08:00\"}]")]
    [InlineData("[{\"Id\":\"8001\",\"Login\":\"2026-12-01T08:00:00Z\"}]")]
    [InlineData("[{\"Id\":\"8001\",\"Login\":\"2026-12-01\"}]")]
    [InlineData("[{\"Id\":\"8001\",\"Login\":\"12/01/2026\"}]")]
    [InlineData("[{\"Id\":\"8001\",\"Login\":\"9999-12-31T23:59:59.9999999\"}]")]
    [InlineData("[{\"Id\":\"8001\",\"Login\":0}]")]
    public void A_friend_login_of_any_form_reads_as_it_did(string text)
    {
        Assert.Equal(Reference<FriendModel>(text), Generated<FriendModel>(text));
    }

    [Fact]
    public void A_record_type_without_a_catalogue_is_refused_by_name()
    {
        // The text is a valid empty list, so the exception can only come from the requested type
        // and not from the parsing.
        var e = Assert.Throws<NotSupportedException>(() => GameHelper.JsonRead<GameSettings>(TestCatalogues.With(("rows", "[]")), "rows"));
        Assert.Contains(nameof(GameSettings), e.Message);
    }

    /// <summary>Catalogue rows nobody wrote by hand: keys known and not, values of every kind, in any order.</summary>
    private static readonly Gen<string> AnyValue = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Long.Select(l => l.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "1e999"),
        Gen.String.Select(s => JsonSerializer.Serialize(s)),
        Gen.OneOf("true", "false", "null", "[]", "{}", "[1,\"a\"]", "{\"a\":1}", "\"2026-12-01T08:00:00\"", "1.0", "-0", "01", "\"\\ud800\""));

    /// <summary>
    /// Keys of several row types are mixed on purpose. The same text is read as each of three
    /// models, so a key that one model knows is unknown to another. "code" differs from a real key
    /// only in case.
    /// </summary>
    private static readonly Gen<string> AnyKey = Gen.OneOf(
        "Code", "Name", "ShowType", "TaskType", "Value", "AwardType", "AwardValue", "Status", "ProcessValue",
        "Id", "Login", "Repotation", "IsAdd", "Desc", "code", "Extra", "");

    /// <summary>
    /// Joins up to eight fields into an object and up to five objects into a list. Keys are
    /// serialized here to get their quotes, while values from AnyValue are JSON text already and go
    /// in as they are: Code with 5 and Id with null give [{"Code":5,"Id":null}]. Keys are drawn
    /// independently, so one can occur twice in a row.
    /// </summary>
    private static readonly Gen<string> AnyCatalogue =
        Gen.Select(AnyKey, AnyValue).Select((k, v) => JsonSerializer.Serialize(k) + ":" + v).List[0, 8]
            .Select(fields => "{" + string.Join(",", fields) + "}")
            .List[0, 5]
            .Select(rows => "[" + string.Join(",", rows) + "]");

    /// <summary>
    /// Two seeds of 300 texts, each read as three row types, make 1,800 comparisons. The seeds are
    /// fixed, so every run sees the same texts.
    /// </summary>
    [Theory]
    [InlineData(1u, 300)]
    [InlineData(2u, 300)]
    public void Generated_catalogues_read_or_fail_as_they_did_through_reflection(uint seed, int count) =>
        ForEach(AnyCatalogue, seed, count, text =>
        {
            // Many random texts are invalid for at least one model, so these lines compare errors
            // and their places as well as rows.
            Assert.Equal(Reference<TaskModel>(text), Generated<TaskModel>(text));
            Assert.Equal(Reference<FriendModel>(text), Generated<FriendModel>(text));
            Assert.Equal(Reference<ShopModel>(text), Generated<ShopModel>(text));
        });

    // ---- settings.json --------------------------------------------------------------------

    /// <summary>The shapes settings.json is found in: the player's edits, typos and files that are no settings at all.</summary>
    public static TheoryData<string, string> SettingsFiles => new()
    {
        { "the defaults", Encoding.UTF8.GetString(GameSettings.ToFileBytes(new GameSettings())) },
        { "a few keys", "{\n  \"ApiUrl\": \"https://time.example\",\n  \"AccountName\": \"玩家0042\"\n}\n" },
        { "an empty object", "{}" },
        { "every kind set", "{\"ApiUrl\":\"a\",\"Multisampling\":true,\"EffectsOn\":false,\"WindowScale\":1.5,\"EffectsVolume\":0,\"MusicVolume\":1,\"LoginEnabled\":false,\"NewcomerGiftCode\":\"\"}" },
        { "unknown keys", "{\"Theme\":\"dark\",\"Nested\":{\"a\":[1,2]},\"ApiUrl\":\"x\"}" },
        { "the ignored keys written in", "{\"ReadError\":\"boom\",\"CanWriteBack\":false,\"ApiUrl\":\"x\"}" },
        { "names in the wrong case", "{\"apiurl\":\"x\",\"MUSICON\":false}" },
        { "a key twice", "{\"MusicVolume\":0.1,\"MusicVolume\":0.9}" },
        { "null for a text", "{\"ApiUrl\":null}" },
        { "null for a number", "{\"WindowScale\":null}" },
        { "null for a flag", "{\"MusicOn\":null}" },
        { "a text for a number", "{\"WindowScale\":\"2\"}" },
        { "a text for a flag", "{\"MusicOn\":\"false\"}" },
        { "a number for a flag", "{\"MusicOn\":0}" },
        { "a number for a text", "{\n  \"ApiUrl\": 5\n}\n" },
        { "a list for a text", "{\"ApiUrl\":[\"a\"]}" },
        { "an object for a number", "{\"AdLengthSeconds\":{}}" },
        { "the largest double", "{\"AdLengthSeconds\":1.7976931348623157e308,\"WindowScale\":-1.7976931348623157e308}" },
        { "a long run of digits that fits", "{\"EffectsVolume\":" + new string('9', 300) + "}" },
        { "a negative and a tiny number", "{\"EffectsVolume\":-3,\"MusicVolume\":5e-324}" },
        { "a named number", "{\"WindowScale\":NaN}" },
        { "a comment", "{ // mine\n\"ApiUrl\":\"x\"}" },
        { "a trailing comma", "{\n  \"ApiUrl\": \"https://time.example\",\n  \"AccountName\": \"玩家0042\",\n}\n" },
        { "a missing quote", "{\n  \"ApiUrl\": \"https://time.example,\n  \"AccountName\": \"玩家0042\"\n}\n" },
        { "cut off", "{\n  \"ApiUrl\": \"https://ti" },
        { "null", "null" },
        { "a list", "[]" },
        { "a text", "\"settings\"" },
        { "empty", "" },
        { "two objects", "{} {}" },
        { "escapes and wide texts", "{\"AccountName\":\"\\u73a9\\u5bb6 😀 \\\"q\\\" \\t\",\"GoldGiftCode\":\"\\ud83d\"}" },
        { "a byte order mark", "\uFEFF{\"ApiUrl\":\"x\"}" },
        { "deep nesting under an unknown key", "{\"X\":" + new string('[', 100) + new string(']', 100) + "}" },
    };

    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public void A_settings_file_of_any_shape_loads_to_the_same_settings_as_through_reflection(string what, string text)
    {
        var folder = Trials.NewFolder("settings-generated");
        try
        {
            var path = Path.Combine(folder, GameSettings.FileName);
            File.WriteAllText(path, text);
            // Taken from the disk before loading, to prove at the end that the load left the file
            // as it was, whether it could be read or not.
            var bytes = File.ReadAllBytes(path);
            var reports = new List<string>();

            // The file already exists, so this takes the loading path and not the creating one.
            // Messages passed to the callback gather in reports for the checks below.
            var settings = GameSettings.LoadOrCreate(folder, reports.Add);

            JsonException? error = null;
            GameSettings? reference = null;
            try
            {
                // Reads through File.ReadAllText, which drops a leading byte order mark, so that
                // case is parsed as plain JSON. A file holding just null gives no object and is
                // turned into a JsonException, so that it takes the failure branch like a broken
                // file.
                reference = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), ReflectionSettings)
                    ?? throw new JsonException("The settings file holds null.");
            }
            catch (JsonException e)
            {
                error = e;
            }

            // Exactly one of reference and error is set by now. A file the reference can read must
            // load quietly, with the same values, and stay writable.
            if (reference != null)
            {
                Assert.True(settings.CanWriteBack, what);
                Assert.Empty(reports);
                Assert.Equal(JsonSerializer.Serialize(reference, Compare), JsonSerializer.Serialize(settings, Compare));
            }
            else
            {
                // A file that cannot be read gives the default settings, which must not be written
                // back, or saving would replace the player's broken but repairable file with
                // defaults. Exactly one report is expected, ending in the reader's own message.
                Assert.False(settings.CanWriteBack, what);
                Assert.Equal(JsonSerializer.Serialize(new GameSettings(), Compare), JsonSerializer.Serialize(settings, Compare));
                var report = Assert.Single(reports);
                Assert.EndsWith(error!.Message, report);
                if (error.LineNumber is { } line)
                    Assert.Contains($"第 {line + 1} 行第 {(error.BytePositionInLine ?? 0) + 1} 个字符处有误", settings.ReadError);
            }
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    // The one change: such a figure used to read as infinity, and the first setting saved then
    // failed to write (no writer writes infinity). Now it is an error of the file, placed just
    // after the figure as the reader places every error of a value.
    [Theory]
    [InlineData("{\"AdLengthSeconds\":1e400}", 1, 25)]
    [InlineData("{\n  \"ApiUrl\": \"x\",\n  \"EffectsVolume\": -1e309\n}", 3, 26)]
    [InlineData("{\"WindowScale\":1" + "0000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000" +
        "0000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000" +
        "0000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000" +
        "00000000000000000000}", 1, 337)]
    public void A_figure_too_large_for_a_number_is_an_error_of_the_file_at_its_place(string text, int line, int position)
    {
        // The position counts from one and points just past the figure. In
        // {"AdLengthSeconds":1e400} the brace, quoted key and colon take 19 characters and the
        // figure 5, so 24 are consumed and the place is 25. The long case is a 1 with 320 zeros,
        // beyond a double's limit of about 1.8e308: 15 characters before it plus 321 digits gives
        // 337.
        var folder = Trials.NewFolder("settings-infinite");
        try
        {
            var path = Path.Combine(folder, GameSettings.FileName);
            File.WriteAllText(path, text);
            var reports = new List<string>();

            var settings = GameSettings.LoadOrCreate(folder, reports.Add);

            Assert.False(settings.CanWriteBack);
            // The whole sentence is fixed here, not just the place, so any rewording of the
            // player's message has to be made in this test too. The report carries the same place
            // in English.
            Assert.Equal($"设置文件第 {line} 行第 {position} 个字符处有误，本次使用默认设置，文件未改动", settings.ReadError);
            Assert.Contains($"at line {line}, position {position}", Assert.Single(reports));
            Assert.Equal(JsonSerializer.Serialize(new GameSettings(), Compare), JsonSerializer.Serialize(settings, Compare));
            // The unreadable file must still hold the player's own text, so that the figure can be
            // corrected by hand.
            Assert.Equal(text, File.ReadAllText(path));
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// Taken from the type by reflection, so a settable public property added to GameSettings joins
    /// the random texts without a change here. "Unknown" and "apiurl" are added as names that match
    /// no property, the second only because of its case.
    /// </summary>
    private static readonly string[] SettingsKeys = typeof(GameSettings).GetProperties()
        .Where(p => p.CanWrite).Select(p => p.Name).Append("Unknown").Append("apiurl").ToArray();

    /// <summary>settings.json texts nobody wrote by hand: its own keys and others, values of every kind.</summary>
    private static readonly Gen<string> AnySettingsText =
        Gen.Select(Gen.OneOf(SettingsKeys), AnyValue).Select((k, v) => JsonSerializer.Serialize(k) + ":" + v).List[0, 10]
            .Select(fields => "{" + string.Join(",", fields) + "}");

    /// <summary>
    /// Checks a round trip, read, write and read again, and then agreement with the reflection
    /// reader. AnySettingsText yields only objects, so a successful read cannot give null.
    /// </summary>
    [Theory]
    [InlineData(1u, 400)]
    [InlineData(2u, 400)]
    public void Whatever_settings_text_reads_can_be_written_back_and_reads_again_the_same(uint seed, int count) =>
        ForEach(AnySettingsText, seed, count, text =>
        {
            GameSettings read;
            try
            {
                read = JsonSerializer.Deserialize(text, GameJson.Settings.GameSettings)!;
            }
            catch (JsonException)
            {
                // A refused text ends this input as passed, since there is nothing to write back.
                // Only JsonException is excused; any other exception reaches ForEach and fails the
                // test.
                return;
            }
            // Writing would throw on an infinite figure, so this step also shows that a read that
            // succeeds leaves only figures the writer can write.
            var written = GameSettings.ToFileBytes(read);
            var again = JsonSerializer.Deserialize(written, GameJson.Settings.GameSettings)!;
            Assert.Equal(JsonSerializer.Serialize(read, Compare), JsonSerializer.Serialize(again, Compare));
            // Everything the old reader accepted with finite figures reads the same now.
            Assert.Equal(JsonSerializer.Serialize(JsonSerializer.Deserialize<GameSettings>(text, ReflectionSettings), Compare), JsonSerializer.Serialize(read, Compare));
        });

    /// <summary>Settings as a player or the screens leave them: texts of any script, the volume and size figures at their extremes.</summary>
    private static readonly Dictionary<string, GameSettings> Written = new()
    {
        ["the defaults"] = new GameSettings(),
        ["an account and addresses"] = new GameSettings { ApiUrl = "https://time.example/api?a=1&b=<2>", AccountName = "玩家0042", AccountOpenId = "o'p\"en", StoreDeepLink = "taptap://app/123" },
        ["control and wide characters"] = new GameSettings { AccountName = "tab\there\nline \u0001 \u007f \u2028 😀", GoldGiftCode = "</script>", DiamondGiftCode = "\\" },
        ["a lone surrogate"] = new GameSettings { AccountName = "a\ud800b" },
        ["switches and figures changed"] = new GameSettings { Multisampling = true, EffectsOn = false, Fullscreen = true, WindowScale = 1.5, EffectsVolume = 0.1 + 0.2, MusicVolume = 0, ReduceMotion = true, LoginEnabled = false, AdLengthSeconds = 1e300 },
        ["the extremes of a double"] = new GameSettings { WindowScale = double.MaxValue, EffectsVolume = double.Epsilon, MusicVolume = -0.0, AdLengthSeconds = -1e-300 },
        ["a read error is never written"] = new GameSettings { ReadError = "设置文件有误", ApiUrl = "x" },
    };

    /// <summary>
    /// Hands out just the names; the test looks up the settings object in Written by name, and the
    /// same name labels a failure.
    /// </summary>
    public static TheoryData<string> WrittenSettings => new(Written.Keys);

    [Theory]
    [MemberData(nameof(WrittenSettings))]
    public void Settings_are_written_byte_for_byte_as_before_and_read_back_by_the_old_reader(string what)
    {
        var settings = Written[what];
        var written = GameSettings.ToFileBytes(settings);

        // Compared as bytes, so indentation, escaping and property order must all match, not only
        // the values. Both reference option sets must give the same bytes as ToFileBytes.
        Assert.True(JsonSerializer.SerializeToUtf8Bytes(settings, ReflectionSettings).AsSpan().SequenceEqual(written), what);
        Assert.True(JsonSerializer.SerializeToUtf8Bytes(settings, ReflectionSettingsWriter).AsSpan().SequenceEqual(written), what);
        var back = JsonSerializer.Deserialize<GameSettings>(written, ReflectionSettings)!;
        // Compared in written form and not property by property: UTF-8 cannot hold a lone
        // surrogate, so that text does not come back as the same string, but writing puts both
        // sides through the same replacement.
        Assert.Equal(JsonSerializer.Serialize(settings, Compare), JsonSerializer.Serialize(back, Compare));
        // Needs a check of its own, because ReadError takes no part in the written comparison
        // above. One entry in Written sets it, and it must come back null.
        Assert.Null(back.ReadError);
    }

    [Fact]
    public void A_first_start_writes_the_defaults_as_before()
    {
        var folder = Trials.NewFolder("settings-first");
        try
        {
            // The folder has no settings file yet, so this call has to create it. The report
            // callback is left out here.
            var settings = GameSettings.LoadOrCreate(folder);

            var written = File.ReadAllBytes(Path.Combine(folder, GameSettings.FileName));
            // The file made on a first start must equal the reference writer's output for a new
            // GameSettings byte for byte, and the settings returned must be open to later saves.
            Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(new GameSettings(), ReflectionSettings), written);
            Assert.True(settings.CanWriteBack);
        }
        finally
        {
            Trials.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// Besides random strings, the fixed texts bring in what random ones may miss: the empty
    /// string, quotes, backslashes and control characters, a full surrogate pair and a lone low
    /// surrogate.
    /// </summary>
    private static readonly Gen<string> AnyText = Gen.OneOf(Gen.String, Gen.String[Gen.Char.AlphaNumeric, 0, 20], Gen.OneOf("玩家", "恭喜发财", "", "\"\\/\b\f\n\r\t", "\ud83d\ude00", "\udc00"));

    /// <summary>
    /// Finite figures only, as JSON has no number for infinity or NaN and the writer would throw.
    /// Negative zero and the extremes are listed so that they turn up regularly.
    /// </summary>
    private static readonly Gen<double> AnyFigure = Gen.OneOf(
        Gen.Double.Where(double.IsFinite), Gen.Double[0, 2], Gen.OneOf(0.0, -0.0, 1.5, double.MaxValue, double.MinValue, double.Epsilon));

    /// <summary>
    /// The first Select draws eight values as a tuple and the second adds the window scale as the
    /// ninth. Properties not set here keep their defaults, so a new setting is varied only once it
    /// is added to this initializer.
    /// </summary>
    private static readonly Gen<GameSettings> AnySettings =
        Gen.Select(AnyText, AnyText, AnyText, Gen.Bool, Gen.Bool, Gen.Bool, AnyFigure, AnyFigure)
            .Select(AnyFigure, (t, scale) => new GameSettings
            {
                ApiUrl = t.Item1,
                AccountName = t.Item2,
                GoldGiftCode = t.Item3,
                Multisampling = t.Item4,
                MusicOn = t.Item5,
                ReduceMotion = t.Item6,
                EffectsVolume = t.Item7,
                AdLengthSeconds = t.Item8,
                WindowScale = scale,
            });

    [Theory]
    [InlineData(1u, 300)]
    [InlineData(2u, 300)]
    public void Generated_settings_are_written_as_before_and_read_back_as_they_were(uint seed, int count) =>
        ForEach(AnySettings, seed, count, settings =>
        {
            var written = GameSettings.ToFileBytes(settings);
            // The bytes are settled first; both readers then get the same text, and their outcomes
            // are compared with each other.
            Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(settings, ReflectionSettings), written);
            var text = Encoding.UTF8.GetString(written);
            Assert.Equal(
                Outcome(() => JsonSerializer.Deserialize<GameSettings>(text, ReflectionSettings)),
                Outcome(() => JsonSerializer.Deserialize(text, GameJson.Settings.GameSettings)));
        });

    // ---- the ad log line ------------------------------------------------------------------

    [Theory]
    [InlineData("placement-1", "播放中", "钻石", 100.0)]
    [InlineData("", null, null, 0.0)]
    [InlineData("p\"q\\r", "line\nbreak <b>&amp;</b> 😀", "\ud800", -1e300)]
    public void The_ad_log_line_is_written_as_before(string placement, string? message, string? rewardName, double amount)
    {
        var info = new AdCallbackInfo(placement, message, rewardName, amount);
        // Without WriteIndented the result stays on one line, and the relaxed encoder leaves
        // Chinese text and characters such as < and & unescaped. Null message and reward name must
        // appear just as the reflection serializer writes them.
        var reference = new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

        Assert.Equal(JsonSerializer.Serialize(info, reference), AdController.ToJson(info));
    }

    /// <summary>
    /// Runs the property on count generated inputs and stops at the first failure. It makes no
    /// attempt to shrink the failing input, so the message has to identify it.
    /// </summary>
    private static void ForEach<T>(Gen<T> gen, uint seed, int count, Action<T> property)
    {
        for (var i = 0; i < count; i++)
        {
            // Each input gets a generator state of its own from the seed and its index: seed 2 and
            // input 5 give 2,000,011. An input therefore does not depend on those before it, and
            // the seeds' ranges stay apart while count is at most 1,000,003.
            var pcg = new PCG(23, seed * 1_000_003UL + (ulong)i);
            // Must be read before Generate, which advances the generator; afterwards the text
            // would no longer describe the state that produced this input.
            var start = pcg.ToString();
            var input = gen.Generate(pcg, null, out _);
            try
            {
                property(input);
            }
            catch (Exception e)
            {
                // Keeps the failed assertion as the inner exception, and adds the index and
                // starting state needed to produce the same input again.
                throw new Xunit.Sdk.XunitException($"input {i} of seed {seed} (CsCheck seed {start}) failed: {e.Message}", e);
            }
        }
    }
}
