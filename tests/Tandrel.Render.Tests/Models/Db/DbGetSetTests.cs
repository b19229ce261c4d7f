/*
 * Exercises Db.Get and Db.Set on the tables that GameFixture installs. Set completes the path,
 * coerces the value to the type and limits declared for the field, stores it and raises Changed; a
 * refused write returns null and raises nothing. Get falls back to the declared default when the
 * row lacks the field, and its second argument turns translation on. The expected numbers come
 * from the fixture's document, where hero has rows 1 and 2 and items has three rows.
 */
using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Structs.Game;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Models.Db;

public class DbGetSetTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// hero.hp is an integer from 0 to 100: "150" is cut to 100, "12.7" loses its fraction, "hp 7
    /// of 9" yields its first number and text without digits gives 0. hero.name holds 3 UTF-16
    /// units. In "ab😀c" the emoji takes units 3 and 4, so a cut at 3 would split it, and it is
    /// dropped whole.
    /// </summary>
    public static TheoryData<string, JToken, JToken> Coercions => new()
    {
        { "hero.hp", "150", 100 },
        { "hero.hp", "-5", 0 },
        { "hero.hp", "12.7", 12 },
        { "hero.hp", "abc", 0 },
        { "hero.hp", 42, 42 },
        { "hero.hp", "hp 7 of 9", 7 },
        { "hero.name", "abcdef", "abc" },
        { "hero.name", "ab", "ab" },
        { "hero.name", "ab😀c", "ab" },
        { "hero.title", "Dame", "Dame" },
    };

    [Theory]
    [MemberData(nameof(Coercions))]
    public void Set_coerces_to_the_declared_type_and_limits(string path, JToken value, JToken stored)
    {
        var result = GameDb.Set(path, value);

        Assert.True(JToken.DeepEquals(stored, result), $"returned {result}");
        Assert.True(JToken.DeepEquals(stored, GameDb.Get(path, false)), $"stored {GameDb.Get(path, false)}");
        Assert.Equal(stored.Type, GameDb.Get(path, false)!.Type);
    }

    [Fact]
    public void Every_stored_value_is_announced_with_its_full_path_and_refused_writes_are_not()
    {
        var announced = new List<(string Path, JToken Value)>();
        void Record(string path, JToken value) => announced.Add((path, value));
        GameDb.Changed += Record;
        try
        {
            GameDb.Set("hero.hp", "150");
            GameDb.Set("sys.env.autoplay", 1);
            // note declares a default but no type, so this write is refused; the next path has
            // five segments and is invalid.
            GameDb.Set("hero.note", "refused");
            GameDb.Set("a.b.c.d.e", 1);
        }
        finally
        {
            // Unsubscribes even when a Set throws, so the handler does not stay on the event.
            GameDb.Changed -= Record;
        }

        Assert.Equal(new[] { "db.hero.hp.1", "sys.env.autoplay.1" }, announced.Select(a => a.Path));
        // Listeners get the value after coercion, 100, not the text "150" that was passed in.
        Assert.Equal(100, (int)announced[0].Value);
    }

    [Fact]
    public void Set_of_a_field_without_a_declared_type_stores_nothing()
    {
        // items declares no properties at all, so even a label that the row already holds cannot
        // be overwritten.
        Assert.Null(GameDb.Set("db.items.label.1", "axe"));
        Assert.Null(GameDb.Set("hero.note", "taken"));
        Assert.Equal("sword", (string?)GameDb.Get("db.items.label.1", false));
        Assert.Equal("free", (string?)GameDb.Get("hero.note", false));
    }

    [Fact]
    public void A_game_row_that_is_not_among_the_defaults_is_never_created()
    {
        using var log = new LogRecorder();

        // The default rows of hero have the ids 1 and 2. A write to id 9 is dropped, and the count
        // below stays at 2.
        Assert.Null(GameDb.Set("db.hero.hp.9", 5));

        Assert.Null(GameDb.Get("db.hero.hp.9", false));
        Assert.Equal(2, (int)GameDb.Get("hero./count", false)!);
        Assert.Contains("Db.Set key not exists db.hero.hp.9", log.Debugs);
    }

    [Fact]
    public void A_declared_field_the_row_lacks_reads_its_default_without_storing_it_and_a_set_starts_from_it()
    {
        // The second row holds only id and hp, so title and note can come only from the declared
        // defaults, and name, which has none, reads as null.
        var row = Render.Database.LocalDb.Get("db")!["hero"][1];

        Assert.Equal("Sir", (string?)GameDb.Get("db.hero.title.2", false));
        Assert.Null(GameDb.Get("db.hero.name.2", false));
        Assert.False(row.ContainsKey("title"));

        Assert.Null(GameDb.Set("db.hero.note.2", "taken"));
        // The refused write still leaves a trace: the default "free" was put into the row before
        // the new value was turned down.
        Assert.Equal("free", (string?)row["note"]);
    }

    [Fact]
    public void The_count_function_counts_the_rows_of_the_table()
    {
        Assert.Equal(3, (int)GameDb.Get("items./count", false)!);
        Assert.Equal(JTokenType.Integer, GameDb.Get("items./count", false)!.Type);
        // A table that does not exist counts as 0 rows instead of giving null.
        Assert.Equal(0, (int)GameDb.Get("nothing./count", false)!);
    }

    [Fact]
    public void An_unknown_field_function_reads_the_field_as_it_stands()
    {
        using var log = new LogRecorder();
        // After logging the unknown function, Get looks up a field literally called "/sum", which
        // the row lacks, hence null.
        Assert.Null(GameDb.Get("items./sum", false));
        Assert.Contains("funcName not found!", log.Errors);
    }

    [Theory]
    [InlineData("a.b.c.d.e")]
    [InlineData("sys.nothing.x.1")]
    [InlineData("other.hero.hp.1")]
    public void An_invalid_path_stores_and_returns_nothing_and_logs_one_error_naming_it(string path)
    {
        using var log = new LogRecorder();
        // The keys are compared afterwards because a path such as sys.nothing.x.1 must not create
        // a table in sys.
        var sysBefore = Render.Database.LocalDb.Get("sys")!.Keys.ToList();

        Assert.Null(GameDb.Set(path, 1));
        Assert.Null(GameDb.Get(path, false));

        // Set and Get log one error each, and each message ends with the path as the caller wrote
        // it, not its completed form.
        Assert.Equal(2, log.Errors.Count());
        Assert.All(log.Errors, e => Assert.EndsWith(" " + path, e));
        Assert.Equal(sysBefore, Render.Database.LocalDb.Get("sys")!.Keys.ToList());
    }

    [Fact]
    public void Get_returns_the_stored_node_and_install_starts_from_fresh_copies_of_the_defaults()
    {
        GameDb.Set("hero.hp", 99);
        // Get hands out the stored node itself, so a caller that changes it changes the table.
        Assert.Same(GameDb.Get("hero.hp", false), GameDb.Get("hero.hp", false));

        GameDb.Install(_game.Root.db, init: true);

        Assert.Equal(10, (int)GameDb.Get("hero.hp", false)!);
        // The document's default is still 10 after 99 was stored, so the installed rows share no
        // nodes with it. Otherwise a new game would start from the values of the last one.
        Assert.Equal(10, (int)_game.Root.db!["hero"].defaultValue![0]["hp"]);
    }

    [Fact]
    public void A_text_is_translated_by_its_row_when_a_language_is_set()
    {
        var row = Render.Database.LocalDb.Get("db")!["hero"][0];
        // Translations sit in the row itself under "t", one entry for each pair of field key and
        // language.
        row["t"] = new JArray(new JObject { ["key"] = "name", ["value"] = "แอน", ["lang"] = "th" });

        // No language is set yet, so the original text comes back even with translation on.
        Assert.Equal("Ann", (string?)GameDb.Get("hero.name", true));
        GameDb.SetLanguage("th", "th");
        Assert.Equal("แอน", (string?)GameDb.Get("hero.name", true));
        Assert.Equal("Ann", (string?)GameDb.Get("hero.name", false));
        Assert.Equal(10, (int)GameDb.Get("hero.hp", true)!);
    }
}
