/*
 * Checks how a DataAccessObject reads and changes the rows of a table named "things". A fresh
 * GameFixture is built for each test, and its document declares no such table, so the table is
 * missing until Rows, Set or an insert stores it. Results are compared both with the returned row
 * and with what LocalDb.Get("db") holds, which shows whether the stored table itself changed.
 */
using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Models.Db;

namespace Render.Tests.Models.Db;

public class DataAccessObjectTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly DataAccessObject _table = new("things");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Replaces the whole table. The id token is stored in the JSON kind it was given, so Rows(1)
    /// and Rows("7") differ, and n keeps its text to tell which row was found.
    /// </summary>
    private void Rows(params JToken[] ids) =>
        _table.Set(ids.Select(id => new DbRow { ["id"] = id, ["n"] = id.ToString() }).ToList());

    [Fact]
    public void InsertOne_gives_the_next_id_above_the_largest_and_stamps_the_row()
    {
        Assert.Equal(1, (int)_table.InsertOne(new DbRow())["id"]);

        Rows(1, 5, 2);
        var row = _table.InsertOne(new DbRow { ["name"] = "x" });

        // The largest id is 5, so the next is 6; neither the row count (3) nor the last id (2)
        // decides it.
        Assert.Equal(6, (int)row["id"]);
        Assert.Equal(JTokenType.Date, row["created_at"].Type);
        Assert.Equal(((DateTimeOffset)row["created_at"]).Offset, DateTimeOffset.Now.Offset);
        Assert.Same(row, LocalDb.Get("db")!["things"].Last());
    }

    /// <summary>
    /// The stored id is the integer 1. 1.0 is equal as a number but is a float token, so it must
    /// not match.
    /// </summary>
    public static TheoryData<JToken, bool> IdConditions => new()
    {
        { 1, true },
        { "1", false },
        { 1.0, false },
        { true, false },
    };

    [Theory]
    [MemberData(nameof(IdConditions))]
    public void FindOne_matches_only_the_same_json_kind_and_value(JToken id, bool found)
    {
        Rows(1);
        Assert.Equal(found, _table.FindOne(new DbRow { ["id"] = id }) != null);
    }

    [Fact]
    public void FindOne_with_no_conditions_finds_nothing_and_a_container_matches_only_itself()
    {
        var tags = new JArray("a");
        _table.Set(new List<DbRow> { new() { ["id"] = 1, ["tags"] = tags } });

        Assert.Null(_table.FindOne(new DbRow()));
        // The array has equal content but is another instance, and containers are compared by
        // reference.
        Assert.Null(_table.FindOne(new DbRow { ["tags"] = new JArray("a") }));
        Assert.NotNull(_table.FindOne(new DbRow { ["tags"] = tags }));
    }

    [Fact]
    public void FindById_reads_ids_as_text_and_unreadable_ids_as_0()
    {
        Rows("7", "x");
        Assert.Equal("7", (string?)_table.FindById(7)!["n"]);
        // "x" is no number, so it counts as id 0 and a search for 0 finds it.
        Assert.Equal("x", (string?)_table.FindById(0)!["n"]);
    }

    [Fact]
    public void Update_and_delete_change_the_first_match_and_store_the_table()
    {
        Rows(1, 2);
        var updated = _table.UpdateOne(new DbRow { ["id"] = 2 }, new DbRow { ["n"] = "two", ["extra"] = true });
        Assert.Equal("two", (string?)LocalDb.Get("db")!["things"][1]["n"]);
        Assert.True((bool)updated!["extra"]);

        Assert.Null(_table.UpdateOne(new DbRow { ["id"] = 9 }, new DbRow { ["n"] = "none" }));
        Assert.Equal(1, (int)_table.DeleteOne(new DbRow { ["id"] = 1 })!["id"]);
        // Only row 2 is left, so the update that matched nothing added no row either.
        Assert.Single(_table.Get());
    }

    [Fact]
    public void A_missing_table_reads_as_a_new_list_not_attached_to_the_document()
    {
        // The row goes into a list nobody stored, so the next Get is empty again.
        _table.Get().Add(new DbRow { ["id"] = 1 });
        Assert.Empty(_table.Get());
        Assert.False(LocalDb.Get("db")!.ContainsKey("things"));
    }

    [Fact]
    public void A_game_table_has_no_create_or_update_rule()
    {
        using var log = new LogRecorder();
        Assert.Null(_table.UpdateOrCreateOne(new DbRow { ["id"] = 1 }, new DbRow()));
        Assert.Contains("Please override this method", log.Errors);
    }
}
