/*
 * Checks the tables kept in the "sys" document: settings, dialogue log, gallery and save slots.
 * Tests write through the static GameDb, often by a path of document, table, field and, for tables
 * with several rows, a row key, and read back through that path or through a table object such as
 * Env or Cg. Both routes see the same rows in memory, so a write shows at once, while the file
 * appears only on LocalDb.Save. GameFixture sets up the game for each test, including a gallery of
 * two pictures, cg-a and cg-b, and is disposed after it.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Database.SystemTables;
using Render.Tests.Models;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Database.SystemTables;

public class SystemTableTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_new_settings_row_takes_the_defaults_and_the_documents_volumes()
    {
        // This one call creates settings row 1 with all its defaults and also switches the active
        // locale.
        GameDb.SetLanguage("de", "de");

        var env = new Env().FindById(1)!;
        Assert.Equal("de", (string?)env["language"]);
        Assert.Equal(0.3f, (float)env["music"]);
        Assert.Equal(0.6f, (float)env["voice"]);
        Assert.Equal(1920, (int)env["resolutionWidth"]);
        Assert.Equal(1000, (int)env["autoplayDelay"]);
        Assert.Equal(0, (int)env["cg"]);
        Assert.Equal("de", Render.Models.I18n.locale);
        Assert.Equal("de", GameDb.GetLanguage());
    }

    [Fact]
    public void A_settings_write_before_the_row_exists_creates_row_1_and_keeps_the_written_value()
    {
        // Null means that there is no settings row yet. Once the write below has created it, the
        // language is an empty string instead.
        Assert.Null(GameDb.GetLanguage());

        // The path has no row key because the settings live in row 1. The new row is filled with
        // defaults first, and the written value must not be lost among them.
        Assert.Equal(1, (int)GameDb.Set("sys.env.autoplay", 1)!);

        var rows = new Env().Get();
        Assert.Single(rows);
        Assert.Equal(1, (int)rows[0]["id"]);
        Assert.Equal(1, (int)GameDb.Get("sys.env.autoplay", false)!);
        Assert.Equal("", GameDb.GetLanguage());
        Assert.Equal(0.3f, (float)GameDb.Get("sys.env.music", false)!);
    }

    [Fact]
    public void A_settings_field_the_row_lacks_is_added_to_that_row()
    {
        GameDb.SetLanguage("en", "en");
        GameDb.Set("sys.env.subtitles", "on");

        Assert.Single(new Env().Get());
        Assert.Equal("on", (string?)GameDb.Get("sys.env.subtitles", false));
    }

    /// <summary>
    /// In contrast to the settings, a missing log entry is not created by a write: the result is
    /// null, the table stays empty and an error is logged.
    /// </summary>
    [Fact]
    public void A_write_to_a_dialogue_log_entry_that_does_not_exist_stores_nothing_and_says_so()
    {
        using var log = new LogRecorder();

        Assert.Null(GameDb.Set("sys.game_log.title.1", "Ann"));

        Assert.Empty(new GameLog().Get());
        Assert.Contains("Please override this method", log.Errors);
    }

    [Fact]
    public void The_dialogue_log_keeps_the_newest_100_entries()
    {
        var log = new GameLog();
        for (var i = 1; i <= 100; i++)
            log.InsertOne(new DbRow { ["title"] = "t" + i });

        // The 101st entry pushes out the oldest, t1, so t2 comes first. Ids go on counting and are
        // not reused: the new row gets 101 although just 100 remain.
        var newest = log.InsertOne(new DbRow { ["title"] = "t101" });

        var rows = log.Get();
        Assert.Equal(100, rows.Count);
        Assert.Equal("t2", (string?)rows[0]["title"]);
        Assert.Equal(101, (int)newest["id"]);
    }

    [Fact]
    public void The_gallery_setting_unlocks_every_picture_while_it_is_1()
    {
        var cg = new Cg();
        GameDb.SetCgUnlock("cg-b");
        Assert.False(cg.IsUnlock(1));
        Assert.True(cg.IsUnlock(2));

        // The setting overrides the answer of IsUnlock without touching the rows: back at 0,
        // picture 1 is locked again and picture 2 keeps its own unlock.
        GameDb.Set("sys.env.cg", 1);
        Assert.True(cg.IsUnlock(1));

        GameDb.Set("sys.env.cg", 0);
        Assert.False(cg.IsUnlock(1));
        Assert.True(cg.IsUnlock(2));

        cg.Reset();
        Assert.False(cg.IsUnlock(2));
    }

    [Fact]
    public void Installing_the_gallery_numbers_pictures_by_position_and_keeps_unlocks_by_uuid()
    {
        GameDb.SetCgUnlock("cg-b");
        // No picture has this uuid, so it must not add a row to the installed gallery.
        GameDb.SetCgUnlock("unknown");
        var reordered = _game.Root.cg!.AsEnumerable().Reverse().ToList();

        // With the order reversed cg-b moves from id 2 to id 1 and takes its unlock along.
        // Matching by id would have unlocked cg-a instead.
        GameDb.InstallCg(reordered);

        var rows = new Cg().Get();
        Assert.Equal(new[] { "cg-b", "cg-a" }, rows.Select(r => (string?)r["uuid"]));
        Assert.Equal(new[] { "1", "2" }, rows.Select(r => (string?)r["id"]));
        Assert.Equal(new[] { true, false }, rows.Select(r => (bool)r["unlock"]));
        Assert.Equal("b.png", (string?)rows[0]["thumbUrl"]);
        Assert.Equal("Night", (string?)GameDb.Get("sys.cg.name.1", false));

        // Installing replaces the list: a picture missing from the new one loses its row.
        GameDb.InstallCg(reordered.Take(1).ToList());
        Assert.Single(new Cg().Get());
    }

    [Fact]
    public void A_large_gallery_installs_again_keeping_each_unlock()
    {
        // Searching all the old rows for each new picture could take 40,000 × 40,000 = 1.6 billion
        // comparisons, so a lookup of that kind would show as a very slow test.
        var pictures = Enumerable.Range(0, 40_000).Select(i => new global::Render.Structs.Game.Scene { uuid = "cg-" + i }).ToList();
        GameDb.InstallCg(pictures);
        GameDb.SetCgUnlock("cg-39999");

        GameDb.InstallCg(pictures.AsEnumerable().Reverse().ToList());

        var rows = new Cg().Get();
        Assert.Equal(("cg-39999", true), ((string?)rows[0]["uuid"], (bool)rows[0]["unlock"]));
        Assert.Single(rows, r => (bool)r["unlock"]);
    }

    [Fact]
    public void A_field_written_to_a_gallery_row_that_lacks_it_goes_into_that_row()
    {
        Assert.Equal("seen", (string?)GameDb.Set("sys.cg.note.2", "seen"));

        // Row 2 is at index 1. The count of 2 shows that the new field did not create a row of its
        // own.
        var rows = new Cg().Get();
        Assert.Equal(2, rows.Count);
        Assert.Equal("seen", (string?)rows[1]["note"]);
        Assert.Equal("seen", (string?)GameDb.Get("sys.cg.note.2", false));
    }

    [Fact]
    public void A_save_slot_is_read_by_its_key_through_the_row_id()
    {
        GameDb.SetCurrentSceneUuid("scene-7");
        GameDb.Save("7", null);

        // The last part of the path is the slot's key as given to Save, not a position: one slot
        // is stored, and it answers to 7. A key without a slot gives null.
        Assert.Equal("scene-7", (string?)GameDb.Get("sys.save.currentSceneUuid.7", false));
        Assert.Null(GameDb.Get("sys.save.currentSceneUuid.8", false));
    }

    [Fact]
    public void Games_count_their_own_save_slots_and_not_the_players_quick_slot()
    {
        Assert.Equal(0, (int)GameDb.Get("sys.save./count", false)!);
        GameDb.Save(Save.QuickSlotKey, null);
        Assert.Equal(0, (int)GameDb.Get("sys.save./count", false)!);

        GameDb.Save("1", null);
        GameDb.Save("2", null);

        // The quick slot is a row like the others but is left out of /count, so the count is 2
        // while the table holds 3.
        Assert.Equal(2, (int)GameDb.Get("sys.save./count", false)!);
        Assert.Equal(3, new Save().Get().Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("  ")]
    public void A_blank_snapshot_is_the_built_in_one_pixel_picture(string? url)
    {
        Assert.Equal(GameDb.DefaultSnapshot, GameDb.SetCurrentSnapshot(url));

        // IHDR: 1 × 1, 8 bits, grey with alpha; the one scan line: no filter, grey 0, alpha 255.
        var png = Convert.FromBase64String(GameDb.DefaultSnapshot);
        Assert.Equal(new byte[] { 0, 0, 0, 1, 0, 0, 0, 1, 8, 4 }, png[16..26]);
        // The signature takes 8 bytes and the IHDR chunk 25, so the next chunk starts at 33 with a
        // four-byte length, a four-byte type and its data at 41. Byte 36 is the lowest byte of
        // that length and is enough for data under 256 bytes.
        var idat = png[41..(41 + png[36])];
        using var pixels = new System.IO.Compression.ZLibStream(new MemoryStream(idat), System.IO.Compression.CompressionMode.Decompress);
        // The buffer is longer than the three bytes expected, so surplus pixel data would show in
        // the count.
        var line = new byte[8];
        Assert.Equal(3, pixels.ReadAtLeast(line, 3, throwOnEndOfStream: false));
        Assert.Equal(new byte[] { 0, 0, 255 }, line[..3]);
        Assert.Equal("data", GameDb.SetCurrentSnapshot("data"));
    }

    [Fact]
    public void The_system_document_reaches_its_file_only_when_saved()
    {
        GameDb.SetLanguage("en", "en");
        var file = Path.Combine(_game.DataPath, "game-1-sys");
        Assert.False(File.Exists(file));

        LocalDb.Singleton.Save("sys");

        var text = File.ReadAllText(file);
        Assert.Equal("en", (string?)JObject.Parse(text)["env"]![0]!["language"]);
        // Rows are stamped in local time, so the expected offset comes from the machine running
        // the test. It is escaped below because a plus sign has a meaning of its own in a pattern.
        var offset = DateTimeOffset.Now.ToString("zzz", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Matches("\"created_at\": \"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d(\\.\\d+)?" + Regex.Escape(offset) + "\"", text);
    }

    /// <summary>
    /// JSON has no form for these numbers, and LocalDb refuses to write a document that holds
    /// infinity. Turning the value away in Set, with null as the result and 0.5 left in place,
    /// keeps one bad number from blocking the whole save.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_number_that_is_not_finite_is_not_stored_so_the_save_stays_writable(double number)
    {
        GameDb.Set("sys.env.music", 0.5);

        Assert.Null(GameDb.Set("sys.env.music", number));
        Assert.Equal(0.5, (double)new Env().FindById(1)!["music"]);
    }
}
