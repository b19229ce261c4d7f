/*
 * Checks how RaylibInput.Transitions turns the key state before a poll, the state after it and the
 * number of presses counted into an ordered list of downs and ups.
 */
using Tandrel.Desktop.Window;

namespace Tandrel.Desktop.Tests.Window;

public class RaylibInputTests
{
    /// <summary>D is a press, U a release, in the order they happened within one poll.</summary>
    [Theory]
    [InlineData(false, false, 0, "")]
    [InlineData(true, true, 0, "")]
    [InlineData(false, true, 0, "D")]
    [InlineData(true, false, 0, "U")]
    [InlineData(false, true, 1, "D")]
    [InlineData(false, false, 1, "DU")]
    [InlineData(true, true, 1, "UD")]
    [InlineData(true, false, 1, "UDU")]
    [InlineData(false, false, 3, "DUDUDU")]
    [InlineData(false, true, 2, "DUD")]
    [InlineData(true, true, 2, "UDUD")]
    public void Key_taps_inside_one_poll_are_rebuilt_from_the_presses_and_the_states_around_them(bool wasDown, bool isDown, int presses, string expected)
    {
        // With the key held before and after and one press counted, it must have gone up first, so
        // the list reads UD.
        var transitions = string.Concat(RaylibInput.Transitions(wasDown, isDown, presses).Select(down => down ? 'D' : 'U'));

        Assert.Equal(expected, transitions);
    }
}
