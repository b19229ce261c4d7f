/*
 * Drives a UiInputField with scripted clicks, keys and text, then checks what the field holds. The
 * constructor puts a UiSystem and a headless backend on one main loop, places a field holding the
 * 26 letters and clicks it to give it the focus. Each test queues its timed input on the script
 * first and then calls RunMs, whose frames play it. Script times and run lengths are both in
 * milliseconds.
 */
using Tandrel.Engine.Input;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Tests.Ui.Widgets;

/// <summary>Typing into a focused field the way players expect: held keys repeat, paste, Tab and Enter.</summary>
public sealed class InputFieldTypingTests
{
    private readonly MainLoop _loop = new();
    private readonly UiSystem _ui;
    private readonly HeadlessBackend _backend;
    private readonly UiInputField _field;

    public InputFieldTypingTests()
    {
        _ui = new UiSystem(_loop);
        _backend = new HeadlessBackend(_loop, 30);
        var node = UiFixture.Box(_ui.Screen.CreateCanvas("Canvas"), "Field", 100, 100, 400, 60);
        _field = node.AddComponent<UiInputField>();
        _field.TextComponent = node.AddChild("Text").AddComponent<UiText>();
        _field.Text = "abcdefghijklmnopqrstuvwxyz";
        // The box covers x 100 to 500 and y 100 to 160, so this click hits it. The short run lets
        // the field take the focus before a test starts typing.
        _ui.Script.Click(0, 150, 120);
        RunMs(100);
    }

    private void RunMs(double ms) => _backend.Run(_backend.FramesFor(ms / 1000.0));

    [Theory]
    [InlineData(100, 1, 1)]   // a tap removes one character
    [InlineData(450, 1, 1)]   // held shorter than the delay: still one
    [InlineData(1000, 6, 12)] // held a second: repeats about every 1/20 s after half a second
    public void Held_backspace_repeats_after_the_delay(double holdMs, int fewest, int most)
    {
        _ui.Script.KeyDown(200, Key.Backspace).KeyUp(200 + holdMs, Key.Backspace);
        RunMs(300 + holdMs);

        // For the one-second hold, the first removal is followed by about 500 / 50 = 10 repeats,
        // and the range leaves room for frame timing. Comparing with a prefix of the alphabet
        // shows that the letters went from the end.
        var removed = 26 - _field.Text.Length;
        Assert.InRange(removed, fewest, most);
        Assert.Equal("abcdefghijklmnopqrstuvwxyz"[..(26 - removed)], _field.Text);
    }

    /// <summary>Every step lands inside one frame, as on a busy machine: '&lt;' Backspace, '^' Home, '&gt;' Delete, '.' Enter, others typed.</summary>
    [Theory]
    [InlineData("x<m", "abcdefghijklmnopqrstuvwxyzm")]
    [InlineData("<<", "abcdefghijklmnopqrstuvwx")]
    [InlineData("^>>12", "12cdefghijklmnopqrstuvwxyz")]
    [InlineData("ok.late", "abcdefghijklmnopqrstuvwxyzok")]
    public void Keys_and_letters_of_one_frame_act_in_the_order_they_came(string steps, string expected)
    {
        // Order shows in the result: for "x<m", typing both letters before the Backspace would
        // leave x at the end instead of m. In "ok.late" the Enter ends the editing, so the letters
        // after it are dropped even within the same frame.
        var keys = new Dictionary<char, Key> { ['<'] = Key.Backspace, ['^'] = Key.Home, ['>'] = Key.Delete, ['.'] = Key.Enter };
        foreach (var step in steps)
        {
            if (keys.TryGetValue(step, out var key))
                _ui.Script.KeyDown(200, key).KeyUp(200, key);
            else
                _ui.Script.Type(200, step.ToString());
        }
        RunMs(300);

        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void Held_left_arrow_moves_the_caret_repeatedly_and_typing_goes_there()
    {
        _ui.Script.KeyDown(200, Key.Left).KeyUp(1200, Key.Left).Type(1300, "!");
        RunMs(1400);

        // The caret starts at 26 and a one-second hold moves it 6 to 12 steps, so the mark lands
        // between 26 − 12 = 14 and 26 − 6 = 20.
        Assert.InRange(_field.Text.IndexOf('!'), 14, 20);
    }

    [Fact]
    public void Ctrl_v_pastes_the_first_line_of_the_clipboard_at_the_caret()
    {
        // The reader is static, so the finally block must clear it or later tests would paste this
        // text too.
        Clipboard.Reader = () => "pasted\nsecond line";
        try
        {
            _ui.Script.KeyDown(200, Key.Home).KeyUp(230, Key.Home).KeyDown(300, Key.LeftControl).KeyDown(330, Key.V).KeyUp(360, Key.V).KeyUp(400, Key.LeftControl);
            RunMs(500);
        }
        finally
        {
            Clipboard.Reader = null;
        }

        Assert.Equal("pastedabcdefghijklmnopqrstuvwxyz", _field.Text);
    }

    [Fact]
    public void Tab_and_enter_are_handed_to_the_form()
    {
        var tabs = 0;
        var submitted = new List<string>();
        _field.OnTab.AddListener(_ => tabs++);
        _field.OnSubmit.AddListener(submitted.Add);

        // The Enter comes after the Tab and must still submit, so Tab alone neither ends the
        // editing nor adds a character.
        _ui.Script.KeyDown(200, Key.Tab).KeyUp(230, Key.Tab).KeyDown(300, Key.Enter).KeyUp(330, Key.Enter);
        RunMs(400);

        Assert.Equal(1, tabs);
        Assert.Equal(new[] { "abcdefghijklmnopqrstuvwxyz" }, submitted);
        Assert.DoesNotContain('\t', _field.Text);
        Assert.False(_field.IsFocused);
    }
}
