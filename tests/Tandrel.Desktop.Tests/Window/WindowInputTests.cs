using System.Diagnostics;
using Tandrel.Desktop.Tests.Support;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Input;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;
using Xunit.Abstractions;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>Real X input on the virtual display (xvfb-run, xdotool) into a real window.</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class WindowInputTests
{
    private const int Taps = 20;

    private readonly ITestOutputHelper _output;

    public WindowInputTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public async Task Every_quick_click_and_key_tap_reaches_the_engine_as_a_press_and_a_release()
    {
        var title = "TandrelInputCheck" + Guid.NewGuid().ToString("N");
        using var ui = new UiSystem(new MainLoop(), 640, 360);
        ui.Screen.CreateCanvas("Canvas");
        var window = new RaylibWindow(title, 1920, 1080, 30, 640, 360);

        // Press and release back to back, the way a touchpad tap arrives, then a pause of less than a frame.
        var taps = new List<string>();
        for (var i = 0; i < Taps; i++)
            taps.AddRange(new[] { "mousedown", "1", "mouseup", "1", "sleep", "0.02" });
        for (var i = 0; i < Taps; i++)
            taps.AddRange(new[] { "keydown", "space", "keyup", "space", "sleep", "0.02" });
        var sender = Task.Run(async () =>
        {
            await Xdo.WaitForWindowAsync(Environment.ProcessId, title, 320, 180);
            // A fresh xdotool with no window in mind sends through XTEST, as a real device would.
            await Xdo.RunAsync(taps.ToArray());
        });

        var seen = new Dictionary<(InputEventKind, PointerButton, Key), int>();
        var places = new HashSet<System.Numerics.Vector2>();
        var deadline = Stopwatch.StartNew();
        var settling = 0;
        window.Run(ui, () =>
        {
            foreach (var e in ui.Input.Current.Events)
            {
                if (e.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.KeyDown or InputEventKind.KeyUp)
                {
                    var at = (e.Kind, e.IsPointer ? e.Button : PointerButton.Left, e.Key);
                    seen[at] = seen.GetValueOrDefault(at) + 1;
                    if (e.IsPointer)
                        places.Add(e.Position);
                }
            }
            // Once everything is sent, a few more frames show that nothing more (or doubled) arrives.
            if (sender.IsCompleted)
                settling++;
            return settling > 15 || deadline.Elapsed > Xdo.TimeOut * 2;
        });
        await sender;

        var expected = new Dictionary<(InputEventKind, PointerButton, Key), int>
        {
            [(InputEventKind.PointerDown, PointerButton.Left, Key.None)] = Taps,
            [(InputEventKind.PointerUp, PointerButton.Left, Key.None)] = Taps,
            [(InputEventKind.KeyDown, PointerButton.Left, Key.Space)] = Taps,
            [(InputEventKind.KeyUp, PointerButton.Left, Key.Space)] = Taps,
        };
        var report = string.Join(", ", seen.Select(s => $"{s.Key}: {s.Value}"));
        _output.WriteLine($"exact input: {window.ExactInput}; {report}; {window.Stats}");
        Assert.True(expected.OrderBy(e => e.Key.ToString()).SequenceEqual(seen.OrderBy(e => e.Key.ToString())), $"exact input: {window.ExactInput}; seen {report}");
        Assert.Equal(new System.Numerics.Vector2(320, 180), Assert.Single(places));
    }
}
