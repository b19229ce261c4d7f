using Tandrel.Host.Scripting;

namespace Tandrel.Cli.Tests.Host;

public class InputScriptTests
{
    [Fact]
    public void Every_event_form_reads_and_events_come_back_in_time_order()
    {
        var events = InputScript.Parse("""
            # a comment line
            at 2.0 down space   # trailing comment
            at 1.0 click
            at 1.0 click 100 200
            at 3.6 up SPACE
            at 4.0 press 10 20
            at 4.2 release 10 20
            at 5.0 drag 1 2 3 4 0.5
            at 6.0 type hello  world
            """);

        Assert.Equal(
            new[] { ScriptedInputKind.Click, ScriptedInputKind.Click, ScriptedInputKind.KeyDown, ScriptedInputKind.KeyUp, ScriptedInputKind.Press, ScriptedInputKind.Release, ScriptedInputKind.Drag, ScriptedInputKind.Type },
            events.Select(e => e.Kind));
        Assert.Equal((960f, 540f), (events[0].X, events[0].Y));
        Assert.Equal((100f, 200f), (events[1].X, events[1].Y));
        Assert.Equal("space", events[3].Key);
        var drag = events[6];
        Assert.Equal((1f, 2f, 3f, 4f, 0.5), (drag.X, drag.Y, drag.ToX, drag.ToY, drag.Seconds));
        Assert.Equal("hello  world", events[7].Text);
    }

    [Theory]
    [InlineData("click", "expected \"at SECONDS EVENT")]
    [InlineData("at soon click", "is not a time")]
    [InlineData("at 1 click 5", "expected \"click [X Y]\"")]
    [InlineData("at 1 down shift", "unknown key \"shift\"")]
    [InlineData("at 1 press a b", "\"a\" is not a coordinate")]
    [InlineData("at 1 jump", "unknown event \"jump\"")]
    [InlineData("at -1 click", "is not a time")]
    public void A_bad_line_fails_with_its_line_number(string line, string why)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse("# first\n" + line, "demo.txt"));
        Assert.StartsWith("demo.txt line 2: ", error.Message);
        Assert.Contains(why, error.Message);
    }
}
