using Newtonsoft.Json.Linq;
using Render.Database;

namespace Render.Tests.Database;

public class LocalDbTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LocalDb _db;

    public LocalDbTests()
    {
        _db = new LocalDb(_folder.Path);
        _db.InitBase("game-1");
    }

    public void Dispose() => _folder.Dispose();

    private string FileOf(string name) => Path.Combine(_folder.Path, "game-1-" + name);

    private static DbDocument OneTable(string table, int id, string field, JToken value)
    {
        var row = new DbRow { ["id"] = id, [field] = value };
        return new DbDocument { [table] = new List<DbRow> { row } };
    }

    [Fact]
    public void A_first_start_reads_an_empty_document_and_writes_only_on_save()
    {
        var sys = _db.Select("sys")!;
        Assert.Empty(sys);
        Assert.False(File.Exists(FileOf("sys")));

        sys["env"] = new List<DbRow> { new() { ["id"] = 1, ["autoplay"] = false } };
        _db.Save("sys");

        var written = JObject.Parse(File.ReadAllText(FileOf("sys")));
        Assert.False((bool)written["env"]![0]!["autoplay"]!);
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

        _db.Update("sys", OneTable("env", 1, "lang", "en"));

        Assert.Equal("en", (string?)JObject.Parse(File.ReadAllText(FileOf("sys")))["env"]![0]!["lang"]);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "game-1-sys.damaged.*"));
        Assert.Equal("{ \"save\": [ {\"id\": 1,", File.ReadAllText(aside));
    }

    [Fact]
    public void Insert_writes_only_a_missing_file_while_Update_always_rewrites()
    {
        File.WriteAllText(FileOf("sys"), "{}");

        _db.Insert("sys", OneTable("env", 1, "lang", "th"));
        Assert.Equal("{}", File.ReadAllText(FileOf("sys")));
        Assert.Equal("th", (string?)_db.Select("sys")!["env"][0]["lang"]);

        _db.Insert("other", OneTable("env", 1, "lang", "ja"));
        Assert.True(File.Exists(FileOf("other")));

        _db.Update("sys", _db.Select("sys")!);
        Assert.Contains("th", File.ReadAllText(FileOf("sys")));
    }

    [Fact]
    public void Time_stamps_keep_their_text_and_offset_through_a_read_and_a_save()
    {
        File.WriteAllText(FileOf("sys"), """{ "save": [ { "id": 1, "created_at": "2026-12-23T03:15:00.123+09:00" } ] }""");

        var row = _db.Select("sys")!["save"][0];
        _db.Save("sys");

        Assert.Equal(JTokenType.String, row["created_at"].Type);
        Assert.Contains("\"2026-12-23T03:15:00.123+09:00\"", File.ReadAllText(FileOf("sys")));
    }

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
        Assert.Same(_db.Select("sys"), await _db.SelectAsync("sys"));
    }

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
}
