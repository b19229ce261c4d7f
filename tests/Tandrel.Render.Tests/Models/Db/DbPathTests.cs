/*
 * Covers how a short database path is completed to database.table.field.id and then split into a
 * PathStruct. No game is installed, since both steps work on the text alone.
 */
using Render.Models.Db;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Models.Db;

public class DbPathTests
{
    /// <summary>
    /// Missing parts become db, base and id 1, so "volume" turns into db.base.volume.1. The space
    /// and "!" are dropped, while accented letters and "/" stay. Five segments give an empty
    /// result.
    /// </summary>
    [Theory]
    [InlineData("volume", "db.base.volume.1")]
    [InlineData("hero.hp", "db.hero.hp.1")]
    [InlineData("sys.env.music", "sys.env.music.1")]
    [InlineData("db.hero.hp.3", "db.hero.hp.3")]
    [InlineData("a.b.c.d.e", "")]
    [InlineData("hero hp!", "db.base.herohp.1")]
    [InlineData("items./count", "db.items./count.1")]
    [InlineData("héros.pv", "db.héros.pv.1")]
    [InlineData("", "db.base..1")]
    [InlineData(null, "db.base..1")]
    public void FormatPath_completes_the_four_segments(string? path, string expected) =>
        Assert.Equal(expected, GameDb.FormatPath(path, '.'));

    /// <summary>
    /// An id that is no number reads as 0. An invalid path yields empty names, not an exception.
    /// </summary>
    [Theory]
    [InlineData("hero.hp", 1, "db", "hero", "hp")]
    [InlineData("sys.save.snapshot.7", 7, "sys", "save", "snapshot")]
    [InlineData("db.hero.hp.x", 0, "db", "hero", "hp")]
    [InlineData("a.b.c.d.e", 0, "", "", "")]
    public void PathParse_splits_the_formatted_path(string path, int id, string dbName, string tableName, string fieldName) =>
        Assert.Equal(new PathStruct(id, dbName, tableName, fieldName), GameDb.PathParse(path, '.'));

    /// <summary>
    /// The same instance is returned on a repeated call, so callers share one parsed result.
    /// </summary>
    [Fact]
    public void PathParse_keeps_one_result_per_path_text() =>
        Assert.Same(GameDb.PathParse("cached.path", '.'), GameDb.PathParse("cached.path", '.'));
}
