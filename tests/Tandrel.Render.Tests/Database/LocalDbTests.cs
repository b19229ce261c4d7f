/*
 * Checks the JSON file store LocalDb and its cache CacheDb against real files in a temporary
 * folder. A document maps table names to lists of rows; Select loads it from its file once and
 * then hands out the same cached object, which Save, Update, Insert and Delete carry to disk in
 * their different ways. The tests write a file by hand or through the store, act on it, and
 * compare the returned document with the bytes on disk. Where a test must prove that data really
 * came from the file, it opens a second LocalDb on the same folder, whose cache is empty. Much of
 * the rest concerns input that cannot be read or written exactly: the old bytes have to survive
 * it.
 */
using Newtonsoft.Json.Linq;
using Render.Database;
using Tandrel.Engine.Storage;

namespace Render.Tests.Database;

public class LocalDbTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LocalDb _db;

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with its own empty folder and
    /// cache. InitBase sets the uuid that starts the file names and comes before any read or write.
    /// </summary>
    public LocalDbTests()
    {
        _db = new LocalDb(_folder.Path);
        _db.InitBase("game-1");
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Spells out the file name independently of PathOf: the uuid, a hyphen and the document name,
    /// without an extension.
    /// </summary>
    private string FileOf(string name) => Path.Combine(_folder.Path, "game-1-" + name);

    private static DbDocument OneTable(string table, int id, string field, JToken value)
    {
        var row = new DbRow { ["id"] = id, [field] = value };
        return new DbDocument { [table] = new List<DbRow> { row } };
    }

    [Fact]
    public void A_first_start_reads_an_empty_document_and_writes_only_on_save()
    {
        // This is the cached object itself, so the table added to it below reaches the file
        // through Save without being passed in.
        var sys = _db.Select("sys")!;
        Assert.Empty(sys);
        Assert.False(File.Exists(FileOf("sys")));

        sys["env"] = new List<DbRow> { new() { ["id"] = 1, ["autoplay"] = false } };
        _db.Save("sys");

        var written = JObject.Parse(File.ReadAllText(FileOf("sys")));
        Assert.False((bool)written["env"]![0]!["autoplay"]!);
        // The file is indented by two spaces. Line endings are normalised first because they
        // differ between platforms.
        Assert.Contains("\n  \"env\"", File.ReadAllText(FileOf("sys")).Replace("\r\n", "\n"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n\t ")]
    public void A_blank_file_reads_as_an_empty_document(string content)
    {
        File.WriteAllText(FileOf("sys"), content);
        Assert.Empty(_db.Select("sys")!);
    }

    [Fact]
    public void A_damaged_file_reads_empty_each_time_logs_and_is_kept_aside_when_replaced()
    {
        File.WriteAllText(FileOf("sys"), "{ \"save\": [ {\"id\": 1,");
        using var log = new LogRecorder();

        Assert.Empty(_db.Select("sys")!);
        Assert.NotSame(_db.Select("sys"), _db.Select("sys"));
        Assert.Contains(log.Errors, e => e.EndsWith(" query=sys", StringComparison.Ordinal));
        Assert.True(File.Exists(FileOf("sys")), "reading never removes the damaged file");

        // The update first moves the damaged file to a name with .damaged. in it and then writes
        // the new one, so the broken text can still be recovered.
        _db.Update("sys", OneTable("env", 1, "lang", "en"));

        Assert.Equal("en", (string?)JObject.Parse(File.ReadAllText(FileOf("sys")))["env"]![0]!["lang"]);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "game-1-sys.damaged.*"));
        Assert.Equal("{ \"save\": [ {\"id\": 1,", File.ReadAllText(aside));
    }

    [Fact]
    public void Insert_writes_only_a_missing_file_while_Update_always_rewrites()
    {
        File.WriteAllText(FileOf("sys"), "{}");

        // The file exists, so it keeps its text, but the document still enters the cache. That is
        // why Select returns "th" while the disk holds "{}".
        _db.Insert("sys", OneTable("env", 1, "lang", "th"));
        Assert.Equal("{}", File.ReadAllText(FileOf("sys")));
        Assert.Equal("th", (string?)_db.Select("sys")!["env"][0]["lang"]);

        _db.Insert("other", OneTable("env", 1, "lang", "ja"));
        Assert.True(File.Exists(FileOf("other")));

        // Passing the cached document back is enough to bring the file level with the cache.
        _db.Update("sys", _db.Select("sys")!);
        Assert.Contains("th", File.ReadAllText(FileOf("sys")));
    }

    [Fact]
    public void Time_stamps_keep_their_text_and_offset_through_a_read_and_a_save()
    {
        File.WriteAllText(FileOf("sys"), """{ "save": [ { "id": 1, "created_at": "2026-12-23T03:15:00.123+09:00" } ] }""");

        var row = _db.Select("sys")!["save"][0];
        _db.Save("sys");

        // Json.NET by default turns text that looks like an ISO date into a date value, which
        // could change its offset or digits on saving. The type check shows that this conversion
        // is off.
        Assert.Equal(JTokenType.String, row["created_at"].Type);
        Assert.Contains("\"2026-12-23T03:15:00.123+09:00\"", File.ReadAllText(FileOf("sys")));
    }

    /// <summary>
    /// Callers share one mutable document: a table added through one reference is seen through the
    /// other, without any write.
    /// </summary>
    [Fact]
    public void Every_reader_gets_the_same_document_object()
    {
        var first = _db.Select("db")!;
        var second = _db.Select("db")!;
        Assert.Same(first, second);
        first["base"] = new List<DbRow> { new() { ["id"] = 1 } };
        Assert.True(second.ContainsKey("base"));
    }

    [Fact]
    public void Delete_removes_the_file_and_the_next_read_is_empty()
    {
        _db.Update("sys", OneTable("cg", 1, "unlock", true));
        _db.Delete("sys");
        Assert.False(File.Exists(FileOf("sys")));
        Assert.Empty(_db.Select("sys")!);
    }

    [Fact]
    public void Destroy_empties_the_cache_and_the_files_are_read_again()
    {
        _db.Update("sys", OneTable("env", 1, "lang", "ko"));
        var before = _db.Select("sys");
        // Destroy clears memory and leaves the file, so the next Select builds a new object with
        // the stored content.
        _db.Destroy();
        var after = _db.Select("sys")!;
        Assert.NotSame(before, after);
        Assert.Equal("ko", (string?)after["env"][0]["lang"]);
    }

    [Fact]
    public async Task The_asynchronous_update_writes_the_file_on_a_worker()
    {
        await _db.UpdateAsync("sys", OneTable("env", 1, "lang", "zh"));
        Assert.Contains("zh", File.ReadAllText(FileOf("sys")));
        // Both ways of reading share one cache, so they return the same object.
        Assert.Same(_db.Select("sys"), await _db.SelectAsync("sys"));
    }

    /// <summary>
    /// CacheDb by itself: Insert keeps the first object under a key, Update replaces it, and a
    /// missing key gives null.
    /// </summary>
    [Fact]
    public void The_cache_alone_inserts_once_and_updates_only_with_a_new_object()
    {
        var cache = new CacheDb();
        var a = new DbDocument();
        var b = new DbDocument();
        cache.Insert("x", a);
        cache.Insert("x", b);
        Assert.Same(a, cache.Select("x"));
        cache.Update("x", b);
        Assert.Same(b, cache.Select("x"));
        cache.Delete("x");
        Assert.Null(cache.Select("x"));
    }

    /// <summary>
    /// Null is dropped where a table or a row is expected, but a null field value is kept, as a
    /// JSON null token. The loss is logged.
    /// </summary>
    [Fact]
    public void Null_tables_and_rows_are_dropped_and_the_other_rows_stay_readable()
    {
        File.WriteAllText(FileOf("sys"), """{ "cg": null, "save": [ null, { "id": 1, "title": null } ] }""");
        using var log = new LogRecorder();

        var sys = _db.Select("sys")!;

        Assert.False(sys.ContainsKey("cg"));
        var row = Assert.Single(sys["save"]);
        Assert.Equal(JTokenType.Null, row["title"].Type);
        Assert.NotEmpty(log.Entries);
    }

    /// <summary>
    /// Each uuid contains a path separator. The document must still end up as one file directly in
    /// the folder, with no subfolder made, and PathOf must name that same file.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void A_game_uuid_cannot_lead_the_files_out_of_the_data_folder(string uuid)
    {
        var db = new LocalDb(_folder.Path);
        db.InitBase(uuid);

        db.Update("sys", OneTable("env", 1, "lang", "en"));

        var file = Assert.Single(Directory.GetFiles(_folder.Path, "*-sys"));
        Assert.Equal(Path.GetFullPath(file), Path.GetFullPath(db.PathOf("sys")));
        Assert.Empty(Directory.GetDirectories(_folder.Path));
    }

    [Fact]
    public void An_ordinary_uuid_names_the_file_as_it_stands()
    {
        Assert.Equal(_folder.Path + "/game-1-sys", _db.PathOf("sys"));
    }

    /// <summary>
    /// Inputs that the store cannot take over without loss, each with a label for the failure
    /// message. They are bytes because a string could not carry the invalid UTF-8 of the first
    /// case. The last one still has a good table, yet counts too, since its null table would vanish
    /// on rewriting.
    /// </summary>
    public static TheoryData<string, byte[]> NotExactlyReadable => new()
    {
        { "invalid UTF-8", new byte[] { (byte)'{', (byte)'"', (byte)'e', (byte)'"', (byte)':', (byte)'[', (byte)'{', (byte)'"', (byte)'t', (byte)'"', (byte)':', (byte)'"', 0xC0, 0xAF, (byte)'"', (byte)'}', (byte)']', (byte)'}' } },
        { "NaN", """{ "env": [ { "id": 1, "music": NaN } ] }"""u8.ToArray() },
        { "a table that is no list", """{ "env": { "id": 1 } }"""u8.ToArray() },
        { "a row that is no object", """{ "env": [ 5 ] }"""u8.ToArray() },
        { "a list at the top", """[ { "env": [] } ]"""u8.ToArray() },
        { "a null table", """{ "cg": null, "env": [ { "id": 1 } ] }"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(NotExactlyReadable))]
    public void A_file_that_cannot_be_read_exactly_keeps_its_bytes_aside_before_the_first_rewrite(string fault, byte[] content)
    {
        File.WriteAllBytes(FileOf("sys"), content);
        using var log = new LogRecorder();

        _db.Select("sys");
        // The update replaces the content, so the exact old bytes have to be in the set-aside copy
        // by the time it returns.
        _db.Update("sys", OneTable("env", 1, "lang", "en"));

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "game-1-sys.damaged.*"));
        Assert.True(content.SequenceEqual(File.ReadAllBytes(aside)), fault);
        // The suffix is eight digits, T, six digits and Z, optionally followed by a hyphen and a
        // number.
        Assert.Matches(@"\.damaged\.\d{8}T\d{6}Z(-\d+)?$", aside);
        Assert.Equal("en", (string?)JObject.Parse(File.ReadAllText(FileOf("sys")))["env"]![0]!["lang"]);
    }

    [Fact]
    public void A_document_the_reader_would_refuse_is_not_written_and_the_old_file_stays()
    {
        _db.Update("sys", OneTable("env", 1, "lang", "old"));
        JToken deep = new JValue(1);
        // These arrays alone use up the whole depth limit, so the document, table and row around
        // them push it over.
        for (var i = 0; i < StoredJson.MaxDepth; i++)
            deep = new JArray(deep);
        using var log = new LogRecorder();

        // Both updates are refused before the file is touched: the first for its depth, the second
        // because infinity has no JSON form. Each logs one error and neither throws.
        _db.Update("sys", OneTable("cg", 1, "deep", deep));
        _db.Update("sys", OneTable("env", 1, "music", double.PositiveInfinity));

        Assert.Equal("old", (string?)JObject.Parse(File.ReadAllText(FileOf("sys")))["env"]![0]!["lang"]);
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith($"The save {FileOf("sys")} is not written: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_document_at_the_depth_limit_is_written_and_read_back()
    {
        JToken deep = new JValue(1);
        // The document, its table list and the row take three levels.
        for (var i = 0; i < StoredJson.MaxDepth - 3; i++)
            deep = new JArray(deep);
        // With the three outer levels the nesting is exactly MaxDepth, the deepest document that
        // must still be accepted.
        _db.Update("sys", OneTable("cg", 1, "deep", deep));

        // The first store would answer from its cache; a new one has to read the file.
        var fresh = new LocalDb(_folder.Path);
        fresh.InitBase("game-1");
        Assert.True(JToken.DeepEquals(deep, fresh.Select("sys")!["cg"][0]["deep"]));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged.*"));
    }

    /// <summary>
    /// The seeds are fixed, so a failure can be repeated with the same content.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_content_comes_back_unchanged_through_a_save_and_a_load(int seed)
    {
        var random = new Random(seed);
        var document = new DbDocument();
        for (var t = 0; t < 5; t++)
        {
            var rows = new List<DbRow>();
            // The bound is drawn again on each pass, so short lists are more likely than long
            // ones; five rows is the most. The field loop below works the same way.
            for (var r = 0; r < random.Next(0, 6); r++)
            {
                var row = new DbRow { ["id"] = r + 1 };
                for (var f = 0; f < random.Next(0, 6); f++)
                    row["f" + f] = RandomValue(random, 4);
                rows.Add(row);
            }
            // Random names may be empty or repeat. A repeated one replaces the earlier table, so
            // there can be fewer than five.
            document[RandomText(random)] = rows;
        }

        _db.Update("sys", document);
        var fresh = new LocalDb(_folder.Path);
        fresh.InitBase("game-1");
        var loaded = fresh.Select("sys")!;

        Assert.True(JToken.DeepEquals(JToken.FromObject(document), JToken.FromObject(loaded)), JToken.FromObject(loaded).ToString());
        // A single file means that nothing was set aside as damaged while loading.
        Assert.Single(Directory.GetFiles(_folder.Path));
    }

    /// <summary>
    /// At depth 0 the draw covers just the seven scalar cases, which ends the recursion. Above
    /// that, 7 gives an array and 8 an object, whose values are made with one level less.
    /// </summary>
    private static JToken RandomValue(Random random, int depth)
    {
        switch (random.Next(depth > 0 ? 9 : 7))
        {
            case 0: return JValue.CreateNull();
            case 1: return new JValue(random.Next(2) == 0);
            case 2: return new JValue(random.NextInt64(long.MinValue, long.MaxValue));
            // Random bits can form NaN or infinity, which the store refuses, so those are swapped
            // for an ordinary fraction.
            case 3: return new JValue(BitConverter.Int64BitsToDouble(random.NextInt64()) is var d && double.IsFinite(d) ? d : random.NextDouble());
            case 4: return new JValue(RandomText(random));
            // Text in the form of a date has to come back as the same text.
            case 5: return new JValue("2026-12-23T03:15:00+09:00");
            case 6: return new JValue(random.NextDouble() * 1e308);
            case 7: return new JArray(Enumerable.Range(0, random.Next(4)).Select(_ => RandomValue(random, depth - 1)));
            default:
                var obj = new JObject();
                for (var i = 0; i < random.Next(4); i++)
                    obj[RandomText(random)] = RandomValue(random, depth - 1);
                return obj;
        }
    }

    /// <summary>
    /// Characters that JSON escapes or may escape, followed by letters outside ASCII that take
    /// several bytes in UTF-8.
    /// </summary>
    private const string Awkward = "\"\\/'ก中é";

    /// <summary>
    /// One pick in five adds a control character, one an emoji and one an awkward character; the
    /// rest are plain letters. The emoji goes in as a whole surrogate pair, because half a pair has
    /// no valid UTF-8 form.
    /// </summary>
    private static string RandomText(Random random)
    {
        var chars = new List<char>();
        for (var i = 0; i < random.Next(0, 12); i++)
        {
            var pick = random.Next(5);
            if (pick == 0)
                chars.Add((char)random.Next(0, 32));
            else if (pick == 1)
                chars.AddRange("\uD83D\uDE00");
            else if (pick == 2)
                chars.Add(Awkward[random.Next(Awkward.Length)]);
            else
                chars.Add((char)random.Next('a', 'z' + 1));
        }
        return new string(chars.ToArray());
    }

    [Fact]
    public void A_long_uuid_gets_a_short_stable_file_name_and_an_ordinary_one_keeps_its_own()
    {
        // This uuid and the other one have 240 characters and differ in just the last, so merely
        // cutting them to length would give both the same file.
        var uuid = new string('x', 238) + "-1";
        var db = new LocalDb(_folder.Path);
        db.InitBase(uuid);
        db.Update("sys", OneTable("env", 1, "lang", "en"));

        var again = new LocalDb(_folder.Path);
        again.InitBase(uuid);
        var other = new LocalDb(_folder.Path);
        other.InitBase(new string('x', 238) + "-2");

        Assert.Equal("en", (string?)again.Select("sys")!["env"][0]["lang"]);
        Assert.NotEqual(db.PathOf("sys"), other.PathOf("sys"));
        // The 4 allows for "-sys" after the shortened uuid.
        Assert.True(Path.GetFileName(db.PathOf("sys")).Length <= LocalDb.MaxUuidBytes + 4);
        Assert.EndsWith("/0f8fad5b-d9cb-469f-a165-70867728950e-sys", NamedAfter("0f8fad5b-d9cb-469f-a165-70867728950e"));
    }

    private string NamedAfter(string uuid)
    {
        var db = new LocalDb(_folder.Path);
        db.InitBase(uuid);
        return db.PathOf("sys");
    }
}
