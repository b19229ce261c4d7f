/*
 * Checks the functions a "/name(arguments)" template can call, by comparing the text
 * TypeString.Stringlize returns. GameFixture provides the languages, items and pictures, while the
 * tests add log rows, an unlock and a save through the game's own database classes.
 */
using Render.Database;
using Render.Database.SystemTables;
using Render.Models;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Models;

public class TypeStringFuncTests : IDisposable
{
    private readonly GameFixture _game = new();

    /// <summary>
    /// The fixture field is initialized before this body, so the rows go into its game. The middle
    /// row has no title, which shows that a missing title leaves no blank line.
    /// </summary>
    public TypeStringFuncTests()
    {
        var log = new GameLog();
        log.InsertOne(new DbRow { ["title"] = "Ann", ["content"] = "one" });
        log.InsertOne(new DbRow { ["content"] = "two" });
        log.InsertOne(new DbRow { ["title"] = "Cid", ["content"] = "three" });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// With three log rows, a count of 2 in ascending order gives the oldest two, and in descending
    /// order the newest two, newest first. A space before "asc" is not trimmed, so that call falls
    /// back to descending. Positions past the end and calls with too few arguments give an empty
    /// text.
    /// </summary>
    [Theory]
    [InlineData("/languageGetCode(1)", "en")]
    [InlineData("/languageGetCode(2)", "de")]
    [InlineData("/languageGetCode(3)", "th")]
    [InlineData("/languageGetCode(4)", "")]
    [InlineData("/languageGetDisplayName(1)", "EN")]
    [InlineData("/languageGetDisplayName(2)", "DE")]
    [InlineData("/languageGetDisplayName(3)", "th")]
    [InlineData("/languageButtonVisible(3)", "True")]
    [InlineData("/languageButtonVisible(4)", "False")]
    [InlineData("/gameLogText(2,asc)", "Ann\none\ntwo\n")]
    [InlineData("/gameLogText(2,desc)", "Cid\nthree\ntwo\n")]
    [InlineData("/gameLogText(2, asc)", "Cid\nthree\ntwo\n")]
    [InlineData("/gameLogText(0,asc)", "")]
    [InlineData("/getDbValueByPagination(db.items.label,1,2,2)", "shield")]
    [InlineData("/getDbValueByPagination(db.items.label,2,2,1)", "")]
    [InlineData("/getDbValueByPagination(sys.cg.name,2,1,1)", "Night")]
    [InlineData("/getDbValueByPagination(db.items.label,1)", "")]
    [InlineData("/invoke(1)", "")]
    public void Template_functions_answer_from_the_game_and_the_system_tables(string call, string expected) =>
        Assert.Equal(expected, TypeString.Stringlize(call));

    [Fact]
    public void Gallery_visibility_follows_the_unlocks_page_by_page()
    {
        // Only the second picture is unlocked, which (2,1,1) addresses. For (2,2,1) both functions
        // answer False, so the lock text is not simply the opposite of the image.
        GameDb.SetCgUnlock("cg-b");

        Assert.Equal("False", TypeString.Stringlize("/cgImgVisible(1,1,1)"));
        Assert.Equal("True", TypeString.Stringlize("/cgLockTextVisible(1,1,1)"));
        Assert.Equal("True", TypeString.Stringlize("/cgImgVisible(2,1,1)"));
        Assert.Equal("False", TypeString.Stringlize("/cgLockTextVisible(2,1,1)"));
        Assert.Equal("False", TypeString.Stringlize("/cgImgVisible(2,2,1)"));
        Assert.Equal("False", TypeString.Stringlize("/cgLockTextVisible(2,2,1)"));
    }

    [Fact]
    public void A_time_stamp_shows_as_its_date_in_the_slash_format()
    {
        GameDb.Save("1", null);
        // The expected date comes from the stored row and not from the clock, so a run across
        // midnight still agrees.
        var created = (DateTimeOffset)new Save().FindById(1)!["created_at"];

        // The slashes are quoted because .NET replaces a bare "/" in a date format with the
        // culture's own separator.
        Assert.Equal(created.ToString("yyyy'/'MM'/'dd"), TypeString.Stringlize("/getDbValueByPagination(sys.save.created_at,1,1,1,YYYY/MM/DD)"));
    }
}
