/*
 * Tests how FontTable turns a font name and style into a face, by looking at the source file and
 * family name of the result. Some tests use the shared engine's table, others build one over
 * chosen folders, whose order decides which file wins. The Noto fonts have to be installed on the
 * machine.
 */
using Tandrel.Engine.Text;

namespace Tandrel.Engine.Tests.Text;

public class FontTableTests
{
    private const string SystemNoto = "/usr/share/fonts/truetype/noto";

    /// <summary>
    /// The four regional CJK names are checked against the same file name part, as they are faces
    /// of one collection; the next test tells them apart by family name.
    /// </summary>
    [Theory]
    [InlineData("NotoSans-Medium", "NotoSans-")]
    [InlineData("NotoSansThai-Medium", "NotoSansThai-")]
    [InlineData("NotoSansCJKtc-Medium", "CJK")]
    [InlineData("NotoSansCJKsc-Medium", "CJK")]
    [InlineData("NotoSansCJKjp-Medium", "CJK")]
    [InlineData("NotoSansCJKkr-Medium", "CJK")]
    public void Player_font_names_resolve_to_files(string name, string fileNamePart)
    {
        var face = TextEngine.Shared.Fonts.Resolve(name);

        Assert.Contains(fileNamePart, face.Source);
        Assert.Equal(name, face.Name);
    }

    [Fact]
    public void Regional_cjk_names_pick_their_own_face_of_the_collection()
    {
        var tc = TextEngine.Shared.Fonts.Resolve("NotoSansCJKtc-Medium");
        var jp = TextEngine.Shared.Fonts.Resolve("NotoSansCJKjp-Medium");

        Assert.Equal("Noto Sans CJK TC", tc.Typeface.FamilyName);
        Assert.Equal("Noto Sans CJK JP", jp.Typeface.FamilyName);
    }

    [Fact]
    public void The_shipped_folder_comes_first_and_medium_falls_back_to_regular()
    {
        var shipped = Directory.CreateTempSubdirectory("fonts");
        try
        {
            // A serif font is stored under the sans name, so the family name proves which file was
            // opened. The folder has no Medium, so its Regular must be taken before the system
            // folder is tried.
            File.Copy(Path.Combine(SystemNoto, "NotoSerif-Regular.ttf"), Path.Combine(shipped.FullName, "NotoSans-Regular.ttf"));
            using var table = new FontTable(new[] { shipped.FullName, SystemNoto });

            var face = table.Resolve("NotoSans-Medium");

            Assert.StartsWith(shipped.FullName, face.Source);
            Assert.Equal("Noto Serif", face.Typeface.FamilyName);
        }
        finally
        {
            // The table is disposed on leaving the try block, before this runs, so the font file
            // is released by the time its folder is deleted.
            shipped.Delete(true);
        }
    }

    [Fact]
    public void Unknown_names_give_the_default_font_and_styles_find_their_faces()
    {
        using var table = new FontTable(new[] { SystemNoto });

        Assert.Contains("NotoSans-", table.Resolve("NoSuchFont-Medium").Source);
        Assert.Contains("NotoSans-Bold", table.Resolve("NotoSans-Medium", FontStyle.Bold).Source);
        Assert.Contains("NotoSans-Italic", table.Resolve("NotoSans-Medium", FontStyle.Italic).Source);
        var thaiItalic = table.Resolve("NotoSansThai-Medium", FontStyle.Italic);
        // With no italic Thai face to be found, the upright one is returned and marked to be
        // slanted when drawn.
        Assert.True(thaiItalic.SyntheticItalic);
    }
}
