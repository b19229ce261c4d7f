using Tandrel.Engine.Events;
using Tandrel.Engine.Input;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Rendering;
using Tandrel.Engine.Text;
using Tandrel.Engine.Tweens;

namespace Tandrel.Engine.Ui;

/// <summary>
/// The UI toolkit wired to a main loop: in the input stage due scripted steps are posted, the frame's
/// input snapshot is taken and the event system gathers what it means; in the tween stage tweens
/// advance; first in the update stage (the toolkit registers before the application does) the event
/// handlers run, so pointer and keyboard input both take effect in the update stage; in the draw stage
/// the screen becomes <see cref="DrawList"/>. A window backend posts real input to
/// <see cref="Input"/> and resizes <see cref="Screen"/>; a headless run does neither.
/// </summary>
public sealed class UiSystem : IDisposable
{
    private readonly SoftwareRenderer _software;
    private DrawList _drawList = new();
    private DrawList _spare = new();

    public UiSystem(MainLoop loop, int screenWidth = 1920, int screenHeight = 1080, int designWidth = 1920, int designHeight = 1080, TextEngine? text = null)
    {
        Loop = loop;
        Text = text ?? TextEngine.Shared;
        Screen = new UiScreen(screenWidth, screenHeight, designWidth, designHeight);
        Input = new InputSystem();
        Script = new ScriptedInput(Input, Screen);
        Events = new EventSystem(Screen, loop.Clock);
        Tweens = new TweenManager();
        Builder = new DrawListBuilder();
        _software = new SoftwareRenderer(Text.Rasterizer);
        Tweens.Attach(loop);
        loop.Add(FrameStage.Input, RunInput);
        loop.Add(FrameStage.Update, Events.Dispatch);
        loop.Add(FrameStage.Draw, RunDraw);
    }

    public MainLoop Loop { get; }

    public UiScreen Screen { get; }

    public InputSystem Input { get; }

    /// <summary>Steps written in advance (tests, the --input script), fed through <see cref="Input"/>.</summary>
    public ScriptedInput Script { get; }

    public EventSystem Events { get; }

    public TweenManager Tweens { get; }

    public TextEngine Text { get; }

    public DrawListBuilder Builder { get; }

    /// <summary>The colour behind everything.</summary>
    public UiColor ClearColor { get; set; } = UiColor.Black;

    /// <summary>The draw list of the last frame (empty before the first).</summary>
    public DrawList DrawList => _drawList;

    /// <summary>Set to false to skip building draw lists (a headless run that never looks).</summary>
    public bool BuildDrawLists { get; set; } = true;

    /// <summary>Raised after each frame's draw list is built; a window draws it.</summary>
    public event Action<DrawList>? Drawn;

    private void RunInput()
    {
        Script.Pump(Loop.Clock.Milliseconds);
        var snapshot = Input.BeginFrame(Loop.Clock.FrameCount);
        Events.Gather(snapshot);
    }

    private void RunDraw()
    {
        if (!BuildDrawLists)
            return;
        BuildNow();
        Drawn?.Invoke(_drawList);
    }

    /// <summary>Builds the draw list from the tree as it is now.</summary>
    public DrawList BuildNow()
    {
        Builder.Time = Loop.Clock.Time;
        // Two lists alternate, so the previous frame's list stays intact while the next is built.
        var next = _spare;
        Builder.Build(Screen, next, Loop.Clock.FrameCount);
        next.ClearColor = ClearColor;
        _spare = _drawList;
        _drawList = next;
        return _drawList;
    }

    /// <summary>The current screen as a PNG, drawn by the software renderer (headless screenshots).</summary>
    public byte[] RenderPng() => _software.RenderPng(BuildNow());

    /// <summary>Writes the current screen to a PNG file (the folder is created when missing).</summary>
    public void SaveScreenshot(string path) => _software.SavePng(BuildNow(), path);

    public void Dispose() => _software.Dispose();
}
