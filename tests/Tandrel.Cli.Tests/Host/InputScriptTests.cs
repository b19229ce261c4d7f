/*
 * Hands short scripts to InputScript.Parse as strings and checks the events that come back, or the
 * message of the exception when a line is refused. Two tests pass the parsed key name on to
 * ScriptFeeder.KeyOf, so the names the parser accepts are held against the keys a run can press.
 * The last test goes through InputScript.Load instead, because a folder can only be refused by
 * path. The tests share no state, and their order does not matter.
 */
using Tandrel.Host.Scripting;

namespace Tandrel.Cli.Tests.Host;

public class InputScriptTests
{
    [Fact]
    public void Every_event_form_reads_and_events_come_back_in_time_order()
    {
        // The line at 2.0 stands before the two at 1.0, so the events match only if the parser
        // sorts by time. The two clicks at 1.0 must also keep the order of their lines: the bare
        // one is checked as the first event and the one with a point as the second.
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
        // The script says SPACE for this event, so key names come back in lower case.
        Assert.Equal("space", events[3].Key);
        var drag = events[6];
        Assert.Equal((1f, 2f, 3f, 4f, 0.5), (drag.X, drag.Y, drag.ToX, drag.ToY, drag.Seconds));
        // Both spaces between the words survive, so the text cannot be put together again from
        // words split at spaces.
        Assert.Equal("hello  world", events[7].Text);
    }

    [Theory]
    [InlineData("at 1 wheel 1", 1f, 960f, 540f)]
    [InlineData("at 1 wheel -2.5 100 200", -2.5f, 100f, 200f)]
    public void A_wheel_line_reads_its_notches_and_point_with_the_centre_by_default(string text, float notches, float x, float y)
    {
        var line = Assert.Single(InputScript.Parse(text));

        Assert.Equal((ScriptedInputKind.Wheel, notches, x, y), (line.Kind, line.Notches, line.X, line.Y));
    }

    [Fact]
    public void Every_key_a_script_may_name_is_a_key_the_run_can_press_and_the_message_of_another_lists_them()
    {
        // The key itself is not compared: the loop passes as long as neither the parse nor KeyOf
        // throws for a listed name.
        foreach (var name in InputScript.NamedKeys)
            Tandrel.Host.ScriptFeeder.KeyOf(Assert.Single(InputScript.Parse("at 1 down " + name)).Key!);

        var error = Assert.ThrowsAny<Exception>(() => InputScript.Parse("at 1 down shift"));
        Assert.Contains("keys are space, ctrl, z, escape, up, down, pageup, pagedown, f3, f5, f9, f12 and a-z", error.Message);
    }

    [Theory]
    [InlineData("up", Tandrel.Engine.Input.Key.Up)]
    [InlineData("Down", Tandrel.Engine.Input.Key.Down)]
    [InlineData("pageup", Tandrel.Engine.Input.Key.PageUp)]
    [InlineData("PAGEDOWN", Tandrel.Engine.Input.Key.PageDown)]
    public void The_scrolling_keys_read_as_their_keys(string name, Tandrel.Engine.Input.Key key)
    {
        var line = Assert.Single(InputScript.Parse("at 1 down " + name));

        Assert.Equal(key, Tandrel.Host.ScriptFeeder.KeyOf(line.Key!));
    }

    /// <summary>
    /// Times run from 0 to 1000000 and coordinates from -1000000 to 1000000, so 1000000.5 and
    /// -1000001 fall just outside. The C# escapes in the last two rows put real control characters
    /// into the line.
    /// </summary>
    [Theory]
    [InlineData("click", "expected \"at SECONDS EVENT")]
    [InlineData("at soon click", "is not a time")]
    [InlineData("at 1 click 5", "expected \"click [X Y]\"")]
    [InlineData("at 1 down shift", "unknown key \"shift\"")]
    [InlineData("at 1 press a b", "\"a\" is not a coordinate")]
    [InlineData("at 1 jump", "unknown event \"jump\"")]
    [InlineData("at 1 wheel", "expected \"wheel DY [X Y]\"")]
    [InlineData("at 1 wheel 1 5", "expected \"wheel DY [X Y]\"")]
    [InlineData("at 1 wheel 0", "\"0\" is not a number of wheel notches")]
    [InlineData("at 1 wheel up", "\"up\" is not a number of wheel notches")]
    [InlineData("at 1 wheel 1 a 5", "\"a\" is not a coordinate")]
    [InlineData("at -1 click", "is not a time")]
    [InlineData("at 1e308 click", "is not a time")]
    [InlineData("at 1000000.5 click", "is not a time")]
    [InlineData("at NaN click", "is not a time")]
    [InlineData("at 1 click 1e30 0", "\"1e30\" is not a coordinate")]
    [InlineData("at 1 click 0 -1000001", "\"-1000001\" is not a coordinate")]
    [InlineData("at 1 press Infinity 0", "\"Infinity\" is not a coordinate")]
    [InlineData("at 1 drag 0 0 100 100 1e308", "\"1e308\" is not a duration")]
    [InlineData("at 1 drag 0 0 1e300 100 1", "\"1e300\" is not a coordinate")]
    [InlineData("at 1 click\0", "the control character U+0000")]
    [InlineData("at 1\u0001click", "the control character U+0001")]
    public void A_bad_line_fails_with_its_line_number(string line, string why)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse("# first\n" + line, "demo.txt"));
        Assert.StartsWith("demo.txt line 2: ", error.Message);
        Assert.Contains(why, error.Message);
    }

    [Fact]
    public void The_largest_allowed_time_and_coordinates_read()
    {
        // Both limits are inclusive, and a number may be written with an exponent: 1e6 reads as
        // 1000000.
        var click = InputScript.Parse("at 1000000 click -1000000 1e6")[0];

        Assert.Equal((1_000_000.0, -1_000_000f, 1_000_000f), (click.At, click.X, click.Y));
    }

    [Fact]
    public void Tabs_separate_words()
    {
        // The carriage return at the end, as lines of a Windows text file have it, must not stick
        // to the last number.
        var click = InputScript.Parse("at\t1\tclick\t5\t6\r")[0];

        Assert.Equal((5f, 6f), (click.X, click.Y));
    }

    [Fact]
    public void A_folder_given_as_the_script_is_named_as_a_folder()
    {
        using var folder = new TempFolder();

        var error = Assert.Throws<InputScriptException>(() => InputScript.Load(folder.Path));

        Assert.Equal($"{folder.Path}: is a folder, not an input script file.", error.Message);
    }
}
