using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkiaSharp;
using Tandrel.Engine.Input;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Benchmarks.Ui;

/// <summary>
/// One headless frame (input, tweens, update, draw list) of a 200-node scene, still or with a moving pointer: 10 masked panels,
/// each with 5 two-line texts and 10 images, under 39 plain container nodes (with the canvas, 200 nodes). Text layouts are cached
/// between frames; one image moves every frame so the tree is not entirely still.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private MainLoop _loop = null!;
    private UiSystem _ui = null!;
    private int _pointerStep;

    public int NodeCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _loop = new MainLoop();
        _ui = new UiSystem(_loop);
        var canvas = _ui.Screen.CreateCanvas("Canvas");
        var texture = Texture2D.Solid(64, 64, new SKColor(40, 120, 200));
        var sprite = Sprite.Whole(texture);
        NodeCount = 1;
        UiNode? moving = null;
        for (var c = 0; c < 39; c++)
        {
            var container = canvas.AddChild($"Container{c}");
            container.AddComponent<UiGroup>().Alpha = 0.95f;
            NodeCount++;
            if (c >= 10)
                continue;
            var panel = container.AddChild($"Panel{c}");
            panel.SetRect(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(-800 + c * 170, 0), new(160, 1000));
            panel.AddComponent<UiImage>().Color = new UiColor(0.2f, 0.2f, 0.2f, 1);
            panel.AddComponent<UiMask>();
            NodeCount++;
            for (var t = 0; t < 5; t++)
            {
                var node = panel.AddChild($"Text{t}");
                node.SetRect(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -20 - t * 90), new(150, 80));
                var text = node.AddComponent<UiText>();
                text.FontSize = 22;
                text.Text = $"Line one of text {c}-{t}\nand the second line";
                NodeCount++;
            }
            for (var i = 0; i < 10; i++)
            {
                var node = panel.AddChild($"Image{i}");
                node.SetRect(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(-60 + (i % 5) * 30, 20 + (i / 5) * 40), new(28, 28));
                node.AddComponent<UiImage>().Sprite = sprite;
                moving ??= node;
                NodeCount++;
            }
        }
        var phase = 0f;
        _loop.Add(FrameStage.Update, () =>
        {
            phase += 0.1f;
            moving!.AnchoredPosition = new Vector2(MathF.Sin(phase) * 10, 20);
        });
        // Warm the caches: fonts, shaping and layouts.
        _loop.RunFrame(1.0 / 30);
        if (NodeCount != 200)
            throw new InvalidOperationException($"the scene has {NodeCount} nodes, not 200");
    }

    [Benchmark]
    public int HeadlessFrame()
    {
        _loop.RunFrame(1.0 / 30);
        return _ui.DrawList.Count;
    }

    /// <summary>The same frame with three pointer moves across the panels, as a moving mouse gives: hover hit tests.</summary>
    [Benchmark]
    public int HeadlessFrameWithPointer()
    {
        _pointerStep++;
        for (var i = 0; i < 3; i++)
            _ui.Input.Post(InputEvent.Move(new Vector2(200 + (_pointerStep * 3 + i) * 7 % 1500, 540)));
        _loop.RunFrame(1.0 / 30);
        return _ui.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _ui.Dispose();
}
