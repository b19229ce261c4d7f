/*
 * Checks that scripted input reaches the input system on time, in order and in scaled coordinates.
 * Steps are planned on the script first; Pump then posts those that are due, and BeginFrame
 * gathers what was posted into a frame's events or typed text, so Pump has to come first. Times
 * are passed in by the tests, so nothing waits.
 */
using System.Numerics;
using Tandrel.Engine.Input;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Tests.Input;

public class ScriptedInputTests
{
    private readonly InputSystem _input = new();
    private readonly ScriptedInput _script;

    // Half the design size: every pointer position posted is half the scripted one.
    public ScriptedInputTests() => _script = new ScriptedInput(_input, new UiScreen(960, 540));

    private IReadOnlyList<InputEvent> Frame(double ms)
    {
        _script.Pump(ms);
        return _input.BeginFrame(0).Events.ToList();
    }

    [Fact]
    public void A_drag_moves_in_even_steps_between_its_press_and_release()
    {
        _script.Drag(0, 0, 0, 300, 30, 300, steps: 3).Click(150, 5, 5);

        var first = Frame(0);
        // By 160 ms the drag step due at 100 and the click at 150 are in, drag first: (100, 10)
        // halves to (50, 5).
        var atClick = Frame(160);
        Frame(250);
        var last = Frame(300);

        Assert.Equal([InputEventKind.PointerMove, InputEventKind.PointerDown], first.Select(e => e.Kind));
        Assert.Equal(new Vector2(50, 5), atClick[0].Position);
        Assert.Equal([InputEventKind.PointerMove, InputEventKind.PointerMove, InputEventKind.PointerUp], last.Select(e => e.Kind));
        Assert.Equal(new Vector2(150, 15), last[0].Position);
        Assert.Equal(0, _script.PendingCount);
    }

    [Fact]
    public void A_drag_lasting_days_is_planned_as_it_goes()
    {
        // A million seconds at 30 moves a second: 30 million moves, made only when due.
        _script.Drag(0, 0, 0, 100, 100, 1_000_000_000);

        Assert.Equal(5, _script.PendingCount);
        Assert.Equal(1_000_000_000, _script.LastStepAt);
        // At 30 moves a second the first is due after about 33 ms and the second after 67, so 40
        // ms brings just one.
        Assert.Equal("PointerMove PointerDown PointerMove", string.Join(" ", Frame(40).Select(e => e.Kind)));
    }

    [Fact]
    public void Many_steps_are_posted_in_time_then_script_order_without_rescanning()
    {
        const int count = 200_000;
        // Scripting backwards gives each millisecond two texts, the higher first: 1 and then 0
        // fall at 0 ms and read as "10".
        for (var i = count - 1; i >= 0; i--)
            _script.Type(i / 2, i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var typed = new List<string>();
        for (var ms = 0; ms < count / 2; ms++)
        {
            _script.Pump(ms);
            typed.Add(_input.BeginFrame(ms).TypedText);
        }

        Assert.Equal("10", typed[0]);
        Assert.Equal("199999199998", typed[^1]);
    }
}
