/*
 * Pins how colour strings become channel values and hex text, including what malformed input gives
 * and which debug lines it writes.
 */
using Render.Structs;
using Render.Utils;

namespace Render.Tests.Utils;

public class ColorTests
{
    /// <summary>
    /// A short form doubles its digits, so "#abc" gives AA, or 170, for red. Failures differ in
    /// alpha: "#12345" has a wrong length and gives alpha 0, while "#GG0000" has the right length
    /// and gives black with alpha 1.
    /// </summary>
    [Theory]
    [InlineData("#abc", 170, 187, 204, 1f)]
    [InlineData("#ABC", 0, 0, 0, 0f)]
    [InlineData("#GG0000", 0, 0, 0, 1f)]
    [InlineData("#FF8000", 255, 128, 0, 1f)]
    [InlineData("#12345", 0, 0, 0, 0f)]
    [InlineData("rgba(10, 20, 30, 0.5)", 10, 20, 30, 0.5f)]
    [InlineData("rgb(1,2,3)", 1, 2, 3, 1f)]
    [InlineData("HSLA(5, 6, 7, .25)", 5, 6, 7, 0.25f)]
    [InlineData("blue", 0, 0, 0, 0f)]
    [InlineData("", 0, 0, 0, 0f)]
    [InlineData("#١١٢٢٣٣", 0, 0, 0, 1f)]
    [InlineData("rgba(1,2,3,.٥)", 0, 0, 0, 0f)]
    public void Colour_strings_convert_as_the_editor_writes_them(string text, int r, int g, int b, float a)
    {
        Assert.Equal(new ColorRgba(r, g, b, a), Color.ToRGBAObj(text));
    }

    [Fact]
    public void Invalid_colours_write_a_debug_line()
    {
        using var log = new LogRecorder();
        Color.ToRGBAObj("#12345");
        Color.ToRGBAObj("blue");
        Assert.Contains("hex string format invalid: #12345", log.Debugs);
        Assert.Contains("input string format invalid: blue", log.Debugs);
    }

    /// <summary>
    /// Alpha is scaled to 255: 0.2 gives 51, printed as 33. Channels are not clamped, so 300 prints
    /// as three digits, 12C.
    /// </summary>
    [Theory]
    [InlineData("rgba(255,0,0,0.5)", "#FF0000", "#FF000080")]
    [InlineData("#abc", "#AABBCC", "#AABBCCFF")]
    [InlineData("rgb(300,0,0)", "#12C0000", "#12C0000FF")]
    [InlineData("rgba(0,0,0,0.2)", "#000000", "#00000033")]
    [InlineData("rgba(0,0,0,0.6)", "#000000", "#00000099")]
    public void Hex_forms_print_upper_case(string text, string hex, string rgbaHex)
    {
        Assert.Equal(hex, Color.ToHex(text));
        Assert.Equal(rgbaHex, Color.ToRGBAHex(text));
    }
}
