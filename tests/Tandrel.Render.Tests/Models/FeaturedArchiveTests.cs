using Render.Models;

namespace Tandrel.Render.Tests.Models;

public class FeaturedArchiveTests
{
    [Theory]
    [InlineData("2896714973\n", 2896714973u)]
    [InlineData(" 17 ", 17u)]
    [InlineData("4294967295", 4294967295u)]
    // Anything that is not an unsigned 32-bit number checks nothing, as a request's own "crc" text would.
    [InlineData("4294967296", 0u)]
    [InlineData("-1", 0u)]
    [InlineData("0x1f", 0u)]
    [InlineData("", 0u)]
    [InlineData(null, 0u)]
    public void The_crc_file_beside_the_player_is_read_as_decimal_text(string? content, uint expected)
    {
        using var data = new TempFolder();
        if (content != null)
            File.WriteAllText(data.File(FeaturedArchive.CrcFileName), content);

        Assert.Equal(expected, FeaturedArchive.ReadCrc(data.Path));
    }
}
