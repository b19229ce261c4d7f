using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.App;
using Render.Database;
using Tandrel.Engine.Input;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Host;

/// <summary>
/// The author's overlay of a `--debug` run, toggled with F3: the current scene, the open plugins, the
/// frame rate, the database's values whose path or value holds the filter typed into its field, and
/// the last warnings and errors. It sits on a canvas of its own above the game's scenes and below the
/// system-information overlay, and reads the game only while it shows.
/// </summary>
public sealed class DevOverlay : ILogSink, IDisposable
{
    public const Key ToggleKey = Key.F3;
    public const int MaxProblems = 20;
    public const int MaxValues = 40;
    private const int Order = 32700;

    private readonly MainLoop _loop;
    private readonly UiSystem _ui;
    private readonly Func<PlayerSession?> _session;
    private readonly Action _frame;
    private readonly Queue<string> _problems = new();
    private readonly UiNode _root;
    private readonly CanvasScaler _scaler;
    private readonly Action<int, int> _resized;
    private float _frameSeconds;

    public DevOverlay(MainLoop loop, UiSystem ui, Func<PlayerSession?> session)
    {
        _loop = loop;
        _ui = ui;
        _session = session;
        _frame = Update;
        (_root, Status, Filter, Values, Problems) = Create(ui.Screen);
        // Laid out in design pixels and scaled like the game, so the panel keeps its share of any
        // window and its last lines stay on screen in one smaller than the design.
        _scaler = _root.AddComponent<CanvasScaler>();
        _resized = (_, _) => FitScaler();
        FitScaler();
        ui.Screen.Resized += _resized;
        Log.AddSink(this);
        _loop.Add(FrameStage.Update, _frame);
    }

    public bool Showing => _root.ActiveSelf;

    /// <summary>The player's settings on keys while the overlay shows, and their line in the status; none leaves both out.</summary>
    public PlayerSettingsKeys? SettingsKeys { get; init; }

    /// <summary>Scene, plugins and frame rate.</summary>
    public UiText Status { get; }

    /// <summary>What the database values are filtered by, as typed.</summary>
    public UiInputField Filter { get; }

    /// <summary>The database values shown: "db.path = value", one a line.</summary>
    public UiText Values { get; }

    /// <summary>The last warnings and errors, oldest first.</summary>
    public UiText Problems { get; }

    /// <summary>Frames a second, smoothed over the last few frames.</summary>
    public double FrameRate => _frameSeconds > 0 ? 1.0 / _frameSeconds : 0;

    bool ILogSink.WantsDebug => false;

    void ILogSink.Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Debug)
            return;
        var line = (entry.Level == LogLevel.Error ? "error: " : "warning: ") + entry.Message;
        lock (_problems)
        {
            _problems.Enqueue(line);
            while (_problems.Count > MaxProblems)
                _problems.Dequeue();
        }
    }

    public void Update()
    {
        var input = _ui.Input.Current;
        var step = (float)_loop.Clock.UnscaledDeltaTime;
        _frameSeconds = _frameSeconds <= 0 ? step : _frameSeconds + (step - _frameSeconds) * 0.1f;
        if (input.WasKeyPressed(ToggleKey))
            Toggle();
        if (Showing)
        {
            SettingsKeys?.Handle(input, _session());
            Refresh();
        }
    }

    private void FitScaler()
    {
        var screen = _ui.Screen;
        _scaler.ReferenceWidth = screen.DesignWidth;
        _scaler.ReferenceHeight = screen.DesignHeight;
        _scaler.Match = screen.MatchRule(screen.Width, screen.Height, screen.DesignWidth, screen.DesignHeight);
    }

    private void Toggle()
    {
        var show = !Showing;
        _root.SetActive(show);
        if (show)
        {
            _root.SetAsLastSibling();
            _ui.Events.SetSelected(Filter.Node);
        }
        else if (ReferenceEquals(_ui.Events.CurrentSelected, Filter.Node))
        {
            _ui.Events.SetSelected(null);
        }
    }

    private void Refresh()
    {
        string status, values;
        if (_session() is { Services.IsDisposed: false } session)
        {
            using (session.Services.Enter())
            {
                var app = session.App;
                var scene = app.currentGeScene;
                var plugins = app.plugins.Select(p => p.GetId() + (string.IsNullOrEmpty(p.model.Name) ? "" : " (" + p.model.Name + ")")).ToList();
                status = "Scene: " + (scene == null ? "none" : scene.GetId() + " (" + (scene.model.Name ?? "") + ")")
                    + "\nPlugins: " + (plugins.Count == 0 ? "none" : string.Join(", ", plugins));
                values = ValuesText(Filter.Text);
            }
        }
        else
        {
            status = "Scene: none\nPlugins: none";
            values = "";
        }
        status += "\nFPS: " + FrameRate.ToString("0.0", CultureInfo.InvariantCulture);
        if (SettingsKeys != null)
            status += "\n" + PlayerSettingsKeys.Describe(_session());
        SetText(Status, status);
        SetText(Values, values);
        string problems;
        lock (_problems)
            problems = string.Join("\n", _problems);
        SetText(Problems, problems);
    }

    private static void SetText(UiText text, string value)
    {
        // Unchanged text keeps its layout; a new string every frame would lay it out again.
        if (text.Text != value)
            text.Text = value;
    }

    /// <summary>The leaves of the game's database whose path or value holds the filter (any case), in document order.</summary>
    public static string ValuesText(string filter)
    {
        if (LocalDb.Get("db") is not { } document)
            return "";
        var lines = new StringBuilder();
        var shown = 0;
        var more = 0;
        foreach (var leaf in JObject.FromObject(document).Descendants().OfType<JValue>())
        {
            var value = leaf.Type == JTokenType.String ? JsonConvert.ToString((string?)leaf) : leaf.ToString(Formatting.None);
            var line = "db." + leaf.Path + " = " + value;
            if (filter.Length > 0 && !line.Contains(filter, StringComparison.OrdinalIgnoreCase))
                continue;
            if (shown == MaxValues)
            {
                more++;
                continue;
            }
            if (shown > 0)
                lines.Append('\n');
            lines.Append(line);
            shown++;
        }
        if (more > 0)
            lines.Append("\n... ").Append(more.ToString(CultureInfo.InvariantCulture)).Append(" more");
        return lines.ToString();
    }

    public void Dispose()
    {
        _loop.Remove(FrameStage.Update, _frame);
        _ui.Screen.Resized -= _resized;
        Log.RemoveSink(this);
    }

    private static (UiNode, UiText, UiInputField, UiText, UiText) Create(UiScreen screen)
    {
        var root = new UiNode("DevOverlay");
        root.AddComponent<UiCanvas>().SortingOrder = Order;
        screen.AddRoot(root);
        // A panel down the right side, so the game stays visible beside it.
        var panel = root.AddChild("Panel");
        panel.SetRect(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(900, 0));
        var background = panel.AddComponent<UiImage>();
        background.Color = new UiColor(0, 0, 0, 0.8f);
        background.RaycastTarget = false;

        // Room for five lines: scene, plugins, frame rate and the player's settings, which wrap onto two.
        var status = Label(panel, "Status", 16, 200, 28);
        var fieldNode = panel.AddChild("Filter");
        fieldNode.SetRect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(-32, 44));
        fieldNode.AddComponent<UiImage>().Color = new UiColor(0.2f, 0.2f, 0.24f, 1);
        var field = fieldNode.AddComponent<UiInputField>();
        var fieldText = Label(fieldNode, "Text", 0, 44, 28);
        fieldText.Node.Stretch();
        fieldText.Node.SizeDelta = new Vector2(-16, 0);
        fieldText.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = fieldText;
        var placeholder = Label(fieldNode, "Placeholder", 0, 44, 28);
        placeholder.Node.Stretch();
        placeholder.Node.SizeDelta = new Vector2(-16, 0);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Color = new UiColor(0.6f, 0.6f, 0.6f, 1);
        placeholder.Text = "filter the database";
        field.Placeholder = placeholder;

        var values = Label(panel, "Values", 284, 440, 22);
        var problems = Label(panel, "Problems", 756, 300, 20);
        problems.Color = new UiColor(1f, 0.75f, 0.45f, 1);
        root.SetActive(false);
        return (root, status, field, values, problems);
    }

    /// <summary>A white label across the panel, <paramref name="top"/> pixels below its top edge.</summary>
    private static UiText Label(UiNode parent, string name, float top, float height, int fontSize)
    {
        var node = parent.AddChild(name);
        node.SetRect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top - 16), new Vector2(-32, height));
        var text = node.AddComponent<UiText>();
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = UiColor.White;
        text.RaycastTarget = false;
        return text;
    }
}
