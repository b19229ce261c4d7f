/*
 * Covers saving a game to a slot and loading it back. Save copies the game tables, the dialogue
 * log, the current scene and the playing sounds into a row of the Save table, found by its key.
 * Load puts the tables and the log back and returns the slot. The tests change the game between
 * the two calls, so that a value can be right only if it came from the slot.
 */
using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Database.SystemTables;
using Render.Structs.Game;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Models.Db;

public class SaveLoadTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Load_restores_the_game_tables_and_the_dialogue_log_of_the_slot()
    {
        GameDb.Set("hero.hp", 77);
        new GameLog().InsertOne(new DbRow { ["title"] = "Ann", ["content"] = "Hello" });
        GameDb.SetCurrentSceneUuid("scene-3");
        GameDb.Save("1", new[] { new Element { _cid = "bgm", type = "music", url = "theme.mp3", forString = "x" } });

        // Both changes come after the save, so loading must undo them: hp returns to 77 and Bob's
        // line disappears, as the log is replaced and not merged.
        GameDb.Set("hero.hp", 5);
        new GameLog().InsertOne(new DbRow { ["title"] = "Bob" });
        var slot = GameDb.Load("1")!;

        Assert.Equal(77, (int)GameDb.Get("hero.hp", false)!);
        Assert.Equal(new[] { "Ann" }, new GameLog().Get().Select(r => (string?)r["title"]));
        Assert.Equal("scene-3", (string?)slot["currentSceneUuid"]);
        Assert.Equal("theme.mp3", (string?)slot["sounds"][0]!["url"]);
        // The element's forString is stored under the JSON name "for".
        Assert.Equal("x", (string?)slot["sounds"][0]!["for"]);
        // No snapshot was given to Save, so the slot gets the default one.
        Assert.Equal(GameDb.DefaultSnapshot, (string?)slot["snapshot"]);

        // The slot keeps its own copy: playing on after a load does not change it.
        GameDb.Set("hero.hp", 6);
        Assert.Equal(77, (int)GameDb.HasSaveKey("1")!["app"]["db"]!["hero"]![0]!["hp"]!);
    }

    [Fact]
    public void Saving_again_under_a_key_overwrites_the_slot_and_keeps_its_creation_time()
    {
        GameDb.Save("1", null);
        var first = new Save().FindOne(new DbRow { ["key"] = "1" })!;
        var created = first["created_at"];
        // Moves the stamp back an hour, so the second save is clearly later even if both happen
        // within one clock tick.
        first["updated_at"] = new JValue(DateTimeOffset.Now.AddHours(-1));
        var oldUpdate = (DateTimeOffset)first["updated_at"];

        GameDb.Set("hero.hp", 33);
        GameDb.Save("1", null);

        var slots = new Save().Get();
        Assert.Single(slots);
        Assert.Same(created, slots[0]["created_at"]);
        Assert.True((DateTimeOffset)slots[0]["updated_at"] > oldUpdate);
        Assert.Equal(33, (int)slots[0]["app"]["db"]!["hero"]![0]!["hp"]!);
        // Null sounds are stored as an empty array, so readers of the slot need no null check.
        Assert.Empty((JArray)slots[0]["sounds"]);
    }

    [Fact]
    public void A_save_survives_a_restart_of_the_player()
    {
        GameDb.Set("hero.hp", 64);
        GameDb.Save("2", null);
        // Slots live in sys, which must be on disk before the singleton is dropped. Init with the
        // same game id then reads them back.
        LocalDb.Singleton.Save("sys");

        LocalDb.ResetSingleton();
        LocalDb.Init("game-1");
        GameDb.Install(_game.Root.db, init: true);
        // Installing anew brings back the default of 10, so the 64 below can come only from the
        // slot.
        Assert.Equal(10, (int)GameDb.Get("hero.hp", false)!);

        Assert.NotNull(GameDb.Load("2"));
        Assert.Equal(64, (int)GameDb.Get("hero.hp", false)!);
    }

    /// <summary>
    /// Null stands for a key with no slot. In the others db is an array, a row is a number, or the
    /// log is a text. The last has a readable db, so everything must be checked before any table is
    /// replaced.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{ "db": [1, 2] }""")]
    [InlineData("""{ "db": { "hero": [ 5 ] } }""")]
    [InlineData("""{ "db": {}, "game_log": "none" }""")]
    public void A_missing_or_unreadable_slot_loads_nothing_and_changes_nothing(string? app)
    {
        if (app != null)
            new Save().UpdateOrCreateOne(new DbRow { ["key"] = "bad" }, new DbRow { ["key"] = "bad", ["app"] = JToken.Parse(app) });
        GameDb.Set("hero.hp", 42);

        Assert.Null(GameDb.Load(app == null ? "none" : "bad"));
        Assert.Equal(42, (int)GameDb.Get("hero.hp", false)!);
        Assert.Equal(2, (int)GameDb.Get("hero./count", false)!);
    }
}
