/*
 * Reads the embedded catalogues, and writes, reads back and damages settings files, handing
 * AotChecks.Check a body that returns null for a pass or a text for a fault. Run lists the cases;
 * Catalogue and Hostile make one check from each set of figures passed to them. The settings
 * checks run inside InFolder, which gives each a fresh temporary folder, so none reads a file
 * another left. They compare settings through Differs, which sees only what
 * GameSettings.ToFileBytes writes.
 */
using System.Globalization;
using Quorvel.Core;
using Quorvel.Model;

// The catalogues and settings.json through the generated JSON readers and writers. The row
// counts and last rows are the ones GeneratedJsonTests.ShippedCatalogues holds under the JIT:
// a catalogue changed is changed in both.
internal static class JsonChecks
{
    public static void Run(AotChecks checks)
    {
        // The expected text is what the lambda makes of the last row: here Code 1078, the name,
        // Sort 38 and Quality 5, joined by single spaces. A field the lambda leaves out is not
        // compared.
        Catalogue<CityModel>(checks, "city", 38, "1078 月湾 38 5", c => $"{c.Code} {c.Name} {c.Sort} {c.Quality}");
        Catalogue<ProfessionModel>(checks, "profession", 54, "2806 电驰新能源 54 9", p => $"{p.Code} {p.Name} {p.Sort} {p.Trade}");
        Catalogue<EquipmentModel>(checks, "equipment", 15, "3015 人才卡 2 15", e => $"{e.Code} {e.Name} {e.Type} {e.Category}");
        Catalogue<ShopModel>(checks, "store", 19, "4019 奢侈品宝箱 1 19 600 40 1 1 True",
            s => $"{s.Code} {s.Name} {s.Type} {s.Category} {s.ZsPrice} {s.AdPrice} {s.ZsLimit} {s.AdLimit} {s.IsAdd}");
        Catalogue<TaskModel>(checks, "task", 41, "5127 累计游历300次 2 13 300 1 600 1 0",
            t => $"{t.Code} {t.Name} {t.ShowType} {t.TaskType} {t.Value} {t.AwardType} {t.AwardValue} {t.Status} {t.ProcessValue}");
        Catalogue<TzModel>(checks, "tz", 10, "6105 海外矿业 2 5000000 10 500 60", t => $"{t.Code} {t.Name} {t.Type} {t.Value} {t.Year} {t.AwardRate} {t.RiskRate}");
        Catalogue<QyModel>(checks, "qy", 23, "7023 航空公司处理旧飞机 21 1 2", q => $"{q.Code} {q.Name} {q.AwardType} {q.Value} {q.Rate}");
        // The "s" format writes neither fractions of a second nor a time zone, so neither is
        // compared.
        Catalogue<FriendModel>(checks, "friend", 10, "8010 许嘉怡 2026-11-30T14:25:00 980 2900 4",
            f => $"{f.Id} {f.Name} {f.Login.ToString("s", CultureInfo.InvariantCulture)} {f.Repotation} {f.Income} {f.Status}");
        Catalogue<FlBigModel>(checks, "flmb", 8, "15008 广告卡x20 30 2 20 False", f => $"{f.Id} {f.Name} {f.AdRequest} {f.RewardType} {f.RewardValue} {f.IsComplete}");
        Catalogue<FlSmallModel>(checks, "fljl", 6, "16006 时间加速 1 6 2 3", f => $"{f.Id} {f.Name} {f.Time} {f.Type} {f.Effect} {f.Limit}");

        checks.Check("json: settings written on a first start read back as the defaults", () => InFolder(folder =>
        {
            var first = GameSettings.LoadOrCreate(folder);
            var path = Path.Combine(folder, GameSettings.FileName);
            if (!File.Exists(path)) return "no settings.json was written";
            var again = GameSettings.LoadOrCreate(folder);
            // The first fault in the chain is returned. CanWriteBack is asked separately because a
            // file that failed to read also yields the defaults, which the two comparisons would
            // accept.
            return Differs(first, again) ?? Differs(new GameSettings(), again) ?? (again.CanWriteBack ? null : "the defaults read as damaged: " + again.ReadError);
        }));

        checks.Check("json: changed settings write and read back the same", () => InFolder(folder =>
        {
            // The values are hard ones for a writer: quotes, an ampersand, angle brackets, an
            // emoji outside the 16-bit range, and 0.1 + 0.2, which is 0.30000000000000004 and
            // comes back changed if digits are dropped.
            var changed = new GameSettings
            {
                ApiUrl = "https://time.example/api?a=1&b=<2>",
                AccountName = "玩家0042 \"引号\" 😀",
                Multisampling = true,
                EffectsOn = false,
                WindowScale = 1.5,
                EffectsVolume = 0.1 + 0.2,
                MusicVolume = 0,
                AdLengthSeconds = 1e300,
                NewcomerGiftCode = "初来乍到",
            };
            var bytes = GameSettings.ToFileBytes(changed);
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            if (!text.Contains("玩家0042", StringComparison.Ordinal)) return "Chinese text was escaped: " + text;
            if (!text.Contains("\n  \"ApiUrl\"", StringComparison.Ordinal)) return "not indented as before: " + text;
            // Searches the whole text, so no value set above may contain either name.
            if (text.Contains("ReadError", StringComparison.Ordinal) || text.Contains("CanWriteBack", StringComparison.Ordinal)) return "a property kept out of the file was written: " + text;
            File.WriteAllBytes(Path.Combine(folder, GameSettings.FileName), bytes);
            var back = GameSettings.LoadOrCreate(folder);
            return Differs(changed, back) ?? (back.CanWriteBack ? null : "read as damaged: " + back.ReadError);
        }));

        checks.Check("json: settings with unknown and missing keys read the keys they have", () => InFolder(folder =>
        {
            // Theme must be skipped with all that is nested in it. The later "apiurl" would turn x
            // into y if names were matched without regard to case, and the ReadError key must not
            // make the file count as damaged.
            File.WriteAllText(Path.Combine(folder, GameSettings.FileName), "{\"Theme\":{\"a\":[1,2]},\"ApiUrl\":\"x\",\"apiurl\":\"y\",\"ReadError\":\"boom\"}");
            var read = GameSettings.LoadOrCreate(folder);
            return Differs(new GameSettings { ApiUrl = "x" }, read) ?? (read.CanWriteBack ? null : "read as damaged: " + read.ReadError);
        }));

        Hostile(checks, "a number for a text", "{\n  \"ApiUrl\": 5\n}\n", "设置文件第 2 行第 14 个字符处有误，本次使用默认设置，文件未改动");
        Hostile(checks, "a text for a flag", "{\"MusicOn\":\"false\"}", "设置文件第 1 行第 19 个字符处有误，本次使用默认设置，文件未改动");
        Hostile(checks, "a figure too large for a number", "{\"AdLengthSeconds\":1e400}", "设置文件第 1 行第 25 个字符处有误，本次使用默认设置，文件未改动");
        Hostile(checks, "a trailing comma", "{\n  \"ApiUrl\": \"x\",\n}\n", "设置文件第 3 行第 1 个字符处有误，本次使用默认设置，文件未改动");
        Hostile(checks, "null", "null", "设置文件有误，本次使用默认设置，文件未改动");
        Hostile(checks, "a list", "[]", "设置文件第 1 行第 2 个字符处有误，本次使用默认设置，文件未改动");
        // The text around the run of letters adds 13 bytes, so the file is 13 bytes over
        // MaxFileBytes.
        Hostile(checks, "over a megabyte", "{\"ApiUrl\":\"" + new string('a', (int)GameSettings.MaxFileBytes) + "\"}", "设置文件太大（超过 1 MB），本次使用默认设置，文件未改动");
    }

    private static void Catalogue<T>(AotChecks checks, string name, int count, string lastRow, Func<T, string> figures) =>
        checks.Check($"json: catalogue {name} reads {count} rows", () =>
        {
            var rows = GameHelper.JsonRead<T>(EmbeddedCatalogueSource.Instance, name);
            if (rows == null) return "the catalogue is missing";
            // Comes before rows[^1], which would throw on an empty list.
            if (rows.Count != count) return $"{rows.Count} rows, {count} expected";
            var last = string.Create(CultureInfo.InvariantCulture, $"{figures(rows[^1])}");
            return last == lastRow ? null : $"last row \"{last}\", \"{lastRow}\" expected";
        });

    private static void Hostile(AotChecks checks, string what, string text, string readError) =>
        checks.Check($"json: settings with {what} fall back to the defaults, the file kept", () => InFolder(folder =>
        {
            var path = Path.Combine(folder, GameSettings.FileName);
            File.WriteAllText(path, text);
            var reports = new List<string>();
            var read = GameSettings.LoadOrCreate(folder, reports.Add);
            // The whole message is compared, so a change of its wording or of how positions are
            // counted fails here.
            if (read.ReadError != readError) return $"read error \"{read.ReadError}\", \"{readError}\" expected";
            if (reports.Count != 1) return $"{reports.Count} reports";
            if (File.ReadAllText(path) != text) return "the file was changed";
            return Differs(new GameSettings(), read);
        }));

    /// <summary>The first field that differs between two settings, by their file form; null when none does.</summary>
    private static string? Differs(GameSettings expected, GameSettings actual)
    {
        // Comparing the written form covers a property added to the file without a change here.
        // Trim below drops indentation and any carriage return, so only the content of a line
        // counts.
        var a = System.Text.Encoding.UTF8.GetString(GameSettings.ToFileBytes(expected)).Split('\n');
        var b = System.Text.Encoding.UTF8.GetString(GameSettings.ToFileBytes(actual)).Split('\n');
        // Runs to the longer of the two, so a surplus line is reported against "(nothing)".
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i].Trim() : "(nothing)";
            var y = i < b.Length ? b[i].Trim() : "(nothing)";
            if (x != y) return $"{y} where {x} was expected";
        }
        return null;
    }

    /// <summary>
    /// The folder is deleted even when the body throws; the exception then goes on to
    /// AotChecks.Check, which counts it as a failure.
    /// </summary>
    private static string? InFolder(Func<string, string?> body)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-aot-json-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return body(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
