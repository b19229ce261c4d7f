/*
 * Checks the change from web coordinates, measured from the top left with y downwards, to
 * positions around a centre with y upwards, and the helpers that change the case of part of a
 * string.
 */
using System.Numerics;
using Render.Utils;

namespace Render.Tests.Utils;

public class PositionTests
{
    /// <summary>
    /// Row one: x is 0 + 200/2 - 960 = -860 and y is 540 - 0 - 100/2 = 490. A negative coordinate
    /// passes through unchanged on its own axis, as -5 and -7 do, while the other axis is still
    /// converted.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 200, 100, -860, 490)]
    [InlineData(960, 540, 0, 0, 0, 0)]
    [InlineData(-5, 10, 20, 20, -5, 520)]
    [InlineData(10, -7, 20, 20, -940, -7)]
    public void Web_boxes_convert_to_centred_screen_positions(float x, float y, float w, float h, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), Position.WebConvertToScreen(new Vector2(x, y), new Vector2(w, h)));
    }

    [Fact]
    public void Web_points_convert_around_a_centre()
    {
        Assert.Equal(new Vector2(-60, 40), Position.WebConvertToScreen(40, 60, 100, 100));
    }

    [Theory]
    [InlineData("hello", 1, int.MaxValue, "hELLO")]
    [InlineData("hello", 0, 1, "Hello")]
    [InlineData("hello", 4, 9, "hellO")]
    [InlineData("hello", 9, 1, "hello")]
    public void Partial_upper_casing_leaves_the_rest(string text, int index, int count, string expected)
    {
        Assert.Equal(expected, count == int.MaxValue ? text.ToUpper(index) : text.ToUpper(index, count));
        // Lowering the same range must undo the change. With int.MaxValue as count, index plus
        // count no longer fits an int, so the range must be cut without that sum overflowing.
        Assert.Equal(text, expected.ToLower(index, count));
    }
}
