using Render.App;
using Render.Components.Elements;
using Render.Scenes;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Ui;

namespace Tandrel.Host.Voicing;

/// <summary>
/// Reads the game aloud for players who cannot read the screen. While on, the texts of the current
/// scene and of the open plugins are spoken as they appear (a text that changes, or a menu that
/// opens, is read; what was read already is not read again), and the caption of the button under the
/// pointer or holding the focus is spoken when that button changes. A new scene cuts off whatever is
/// still being spoken, as does turning it off.
/// </summary>
public sealed class SelfVoicing : IDisposable
{
    public const string MissingMessage =
        "Self-voicing needs the program \"" + EspeakSpeaker.Program + "\", which was not found on the search path (on Debian or Ubuntu: apt-get install espeak-ng)";

    public const string HeadlessMessage = "Self-voicing speaks only in a window: a run without one makes no sound";

    private readonly EspeakSpeaker? _speaker;
    private readonly UiSystem _ui;
    // The texts read by the last frame, and the ones found in this frame: two lists that take turns,
    // so a frame in which nothing changed makes no garbage.
    private List<string> _read = new();
    private List<string> _shown = new();
    private GeScene? _scene;
    private GeButton? _button;

    /// <param name="speaker">What speaks; none in a run without a window, which makes no sound.</param>
    public SelfVoicing(UiSystem ui, EspeakSpeaker? speaker)
    {
        _ui = ui;
        _speaker = speaker;
    }

    public bool On { get; private set; }

    /// <summary>Turns reading on (when the program is there) or off, cutting off what is being spoken.</summary>
    public void Toggle()
    {
        if (On)
        {
            On = false;
            _speaker?.Stop();
            Log.Debug("Self-voicing off");
            return;
        }
        if (_speaker == null)
        {
            Log.Warning(HeadlessMessage);
            return;
        }
        if (!_speaker.Available)
        {
            Log.Warning(MissingMessage);
            return;
        }
        On = true;
        // What shows now is read from the start.
        _scene = null;
        _button = null;
        Log.Debug("Self-voicing on");
    }

    /// <summary>One frame: speaks what appeared since the last frame.</summary>
    public void Update(PlayerSession? session)
    {
        if (!On)
            return;
        if (session is not { Services.IsDisposed: false })
        {
            Forget();
            return;
        }
        using (session.Services.Enter())
            Update(session.App);
    }

    public void Dispose() => _speaker?.Stop();

    private void Update(App app)
    {
        var scene = app.currentGeScene;
        if (!ReferenceEquals(scene, _scene))
        {
            Forget();
            _scene = scene;
        }
        // A scene is read once its elements are in place.
        if (scene == null || !scene.isMounted)
            return;
        _shown.Clear();
        AddTexts(_shown, scene.Elements);
        foreach (var plugin in app.plugins)
            AddTexts(_shown, plugin.Elements);
        if (!_shown.SequenceEqual(_read, StringComparer.Ordinal))
        {
            var fresh = NotIn(_shown, _read);
            (_read, _shown) = (_shown, _read);
            if (fresh.Count > 0)
                _speaker!.Say(string.Join("\n", fresh));
        }

        var button = ButtonOf(app, _ui.Events.Pointer.PointerEnter) ?? ButtonOf(app, _ui.Events.CurrentSelected);
        if (ReferenceEquals(button, _button))
            return;
        _button = button;
        if (button?.ShownText is { } caption && !string.IsNullOrWhiteSpace(caption))
            _speaker!.Say(caption);
    }

    private void Forget()
    {
        _speaker?.Stop();
        _scene = null;
        _button = null;
        _read.Clear();
    }

    /// <summary>The visible texts, in the order the scene holds them (a component's and a group's inside them); a dialogue log is history and is not read.</summary>
    private static void AddTexts(List<string> into, IElementCollection? elements)
    {
        if (elements == null)
            return;
        foreach (var element in elements)
        {
            if (element is GeGameLog || element.GetGameObject() is { ActiveInHierarchy: false })
                continue;
            if (element is GeText text && !string.IsNullOrWhiteSpace(text.ShownText))
                into.Add(text.ShownText!.Trim());
            AddTexts(into, element.Children);
        }
    }

    /// <summary>What <paramref name="shown"/> holds beyond <paramref name="read"/>, counting repeats.</summary>
    private static List<string> NotIn(List<string> shown, List<string> read)
    {
        var left = read.GroupBy(t => t, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var fresh = new List<string>();
        foreach (var text in shown)
        {
            if (left.TryGetValue(text, out var count) && count > 0)
                left[text] = count - 1;
            else
                fresh.Add(text);
        }
        return fresh;
    }

    /// <summary>The button of the current scene or an open plugin that the node belongs to.</summary>
    private static GeButton? ButtonOf(App app, UiNode? node)
    {
        if (node == null || app.currentGeScene == null)
            return null;
        return FindButton(app.currentGeScene.Elements, node) ?? app.plugins.Select(p => FindButton(p.Elements, node)).FirstOrDefault(b => b != null);
    }

    private static GeButton? FindButton(IElementCollection? elements, UiNode node)
    {
        if (elements == null)
            return null;
        foreach (var element in elements)
        {
            if (element is GeButton button && button.GetGameObject() is { } container && Within(node, container))
                return button;
            if (FindButton(element.Children, node) is { } inside)
                return inside;
        }
        return null;
    }

    private static bool Within(UiNode node, UiNode container)
    {
        for (var at = node; at != null; at = at.Parent)
        {
            if (ReferenceEquals(at, container))
                return true;
        }
        return false;
    }
}
