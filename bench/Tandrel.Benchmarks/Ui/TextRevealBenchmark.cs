using BenchmarkDotNet.Attributes;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Benchmarks.Ui;

/// <summary>
/// One headless frame (with the draw list) while 10 two-sentence texts reveal character by character;
/// each finished reveal starts again on a text never shown before, as dialogue does. The reveal cuts
/// each frame's text from the one layout of the whole text instead of shaping every new beginning.
/// </summary>
[MemoryDiagnoser]
public class TextRevealBenchmark
{
    private const string Line = "The lantern swung in the wind as the ferry left the quay, and nobody on board said a word about the letter. ";

    private MainLoop _loop = null!;
    private UiSystem _ui = null!;
    private int _lines;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new MainLoop();
        _ui = new UiSystem(_loop);
        var canvas = _ui.Screen.CreateCanvas("Canvas");
        for (var i = 0; i < 10; i++)
        {
            var node = canvas.AddChild($"Text{i}");
            node.SetRect(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 480 - i * 100), new(1600, 90));
            var text = node.AddComponent<UiText>();
            text.FontSize = 28;
            Reveal(text, 2 + i * 0.1f);
        }
        for (var i = 0; i < 30; i++)
            _loop.RunFrame(1.0 / 30);
    }

    private void Reveal(UiText text, float seconds)
    {
        // A new number in front: no beginning of this text was laid out before.
        text.Text = "";
        text.RevealText(++_lines + " " + Line + Line, seconds).SetEase(Ease.Linear).WhenCompleted(() => Reveal(text, seconds));
    }

    [Benchmark]
    public int RevealFrame()
    {
        _loop.RunFrame(1.0 / 30);
        return _ui.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _ui.Dispose();
}
