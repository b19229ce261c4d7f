using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Components.Elements.Input;
using Render.Database;
using Render.Models;
using Render.Models.Db;
using Render.Scenes;
using Render.Structs.Game;
using Render.Utils;
using Render.Views;
using Tandrel.Engine.Events;
using Tandrel.Engine.Input;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Elements;

/// <summary>
/// "gameLog": the player's dialogue history as a column of title and content texts in a clipped
/// box. Dragging scrolls the column, as do the mouse wheel and the arrow and Page keys; the column
/// never moves past its first row at the top nor beyond its last row.
/// </summary>
public sealed class GeGameLog : GeGameObject
{
    public const string Kind = ElementType.GameLog;

    /// <summary>Design pixels a wheel notch or an arrow key scrolls.</summary>
    public const float LineStep = 80;

    public UiGroup? _group;
    public UiImage? _uImg_bg;
    public UiMask? _mask;
    public List<GeText> _elements = new();
    public int marginBottom = 50;

    // How far the column is scrolled up from its first row, in the log's units (y up).
    private float _scroll;

    // The stacked offsets of the texts from the top of the column, in the order of _elements.
    private readonly List<float> _offsets = new();
    private ScrollHandler? _wheel;

    public GeGameLog(GeScene scene, Element config)
        : base(scene, config)
    {
        geType = Kind;
        Init();
    }

    /// <summary>How far the column is scrolled up from its first row.</summary>
    public float ScrollOffset => _scroll;

    /// <summary>
    /// The first <paramref name="first"/> rows of the dialogue log by id, ascending for "asc" and
    /// descending for any other order; none for a count of 0 or less.
    /// </summary>
    public static List<DbRow> GetGameLog(int first, string? order)
    {
        if (first <= 0)
            return new List<DbRow>();
        var rows = Db.GetDao("sys", "game_log")?.Get() ?? new List<DbRow>();
        // Stable, so rows that share an id keep their order in the log.
        var ordered = order == "asc" ? rows.OrderBy(DataAccessObject.IdOf) : rows.OrderByDescending(DataAccessObject.IdOf);
        return ordered.Take(first).ToList();
    }

    /// <summary>A new text inside the log.</summary>
    public GeText AddGeText()
    {
        var text = new GeText(_scene, new Element());
        text.GetGameObject()?.SetParent(_container);
        _elements.Add(text);
        text.parentId = GetId();
        return text;
    }

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        propsT ??= _scene.GetPropsT();
        if (_container == null)
        {
            var node = new UiNode(GetFormattedId());
            _group = node.AddComponent<UiGroup>();
            _uImg_bg = node.AddComponent<UiImage>();
            _uImg_bg.Color = new UiColor(0, 0, 0, 1f / 255f);
            _mask = node.AddComponent<UiMask>();
            _container = node;
            _rectTransform = node;
        }
        var container = _container;
        var first = Number.FromString(TypeString.Stringlize(_config.gameLogFirst, propsT, false, false));
        var order = TypeString.Stringlize(_config.gameLogOrder, propsT, false, false);
        var rows = GetGameLog(first, order);

        var titleStyle = _config.titleStyle;
        var contentStyle = _config.contentStyle;
        var width = elementConfig.width.ToString(System.Globalization.CultureInfo.InvariantCulture);
        titleStyle.width = width;
        contentStyle.width = width;

        // A render shows the rows as they are now: the texts of the last render are given the new
        // rows, and those left over go, so texts never pile up on one another.
        while (_elements.Count > rows.Count * 2)
        {
            var last = _elements[^1];
            _elements.RemoveAt(_elements.Count - 1);
            last.Destroy();
        }
        _offsets.Clear();
        float sum = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var title = i * 2 < _elements.Count ? _elements[i * 2] : AddGeText();
            var content = i * 2 + 1 < _elements.Count ? _elements[i * 2 + 1] : AddGeText();
            var h = Show(title, Field(rows[i], "title"), sum, titleStyle, propsT, forTranslate, stopAllAnimations);
            var c = Show(content, Field(rows[i], "content"), sum + h, contentStyle, propsT, forTranslate, stopAllAnimations);
            _offsets.Add(sum);
            _offsets.Add(sum + h);
            sum += h + c + marginBottom;
        }

        _group!.BlocksRaycasts = hasClickEvent;
        _group.Alpha = elementConfig.alpha;
        SetAngle(elementConfig.angle);
        container.Pivot = GetPivotFromAnchorConfig();
        container.SizeDelta = new Vector2(elementConfig.width, elementConfig.height);
        container.AnchoredPosition = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
        container.SetActive(elementConfig.visible);
        // The column keeps its place across renders, as far as the new rows allow.
        _scroll = Math.Clamp(_scroll, 0, MaxScroll());
        PlaceTexts();
        InputEnable();
        PostRender();
    }

    private static string Field(DbRow row, string name) =>
        row.TryGetValue(name, out var value) && value.Type != JTokenType.Null ? JsonText.Of(value) ?? "" : "";

    // Patches and renders one text of the column at the offset; returns its box height.
    private float Show(GeText text, string value, float offset, ElementStyle style, Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        var patch = new Element
        {
            text = value,
            x = _config.x ?? elementConfig.x.ToString(System.Globalization.CultureInfo.InvariantCulture),
            y = (offset + elementConfig.y).ToString(System.Globalization.CultureInfo.InvariantCulture),
            style = style,
        };
        text.PatchConfig(patch);
        text.Render(propsT, forTranslate, stopAllAnimations);
        return text.GetTextConfig().height;
    }

    // The texts are placed as on the design canvas; inside the log they sit at its top-left, moved up by the scroll.
    private void PlaceTexts()
    {
        var centre = LocalCentre();
        for (var i = 0; i < _elements.Count; i++)
        {
            if (_elements[i].GetGameObject() is not { } node)
                continue;
            var config = _elements[i].GetTextConfig();
            var designed = CalcAnchoredPosition(config.x + config.textOffsetX, config.y + config.textOffsetY);
            node.AnchoredPosition = designed - centre + new Vector2(0, _scroll);
        }
    }

    // The centre of the log's box on the design canvas, from the canvas centre, y up.
    private Vector2 LocalCentre()
    {
        var pivot = GetPivotFromAnchorConfig();
        var at = CalcAnchoredPosition(elementConfig.x, elementConfig.y);
        return at + new Vector2((0.5f - pivot.X) * elementConfig.width, (0.5f - pivot.Y) * elementConfig.height);
    }

    /// <summary>How far the column may scroll: until its last text stands its own height below the top of the box.</summary>
    private float MaxScroll()
    {
        if (_elements.Count == 0)
            return 0;
        var lastOffset = _offsets.Count == _elements.Count ? _offsets[^1] : 0;
        return Math.Max(0, lastOffset - _elements[^1].GetTextConfig().height);
    }

    /// <summary>
    /// Moves every text by <paramref name="dy"/> (y up) unless that would take the first text below the
    /// top of the box or the last one above its own height below it: then nothing moves.
    /// </summary>
    public bool ScrollBy(float dy)
    {
        if (_elements.Count == 0 || _container == null)
            return false;
        var next = _scroll + dy;
        if (next < 0 || next > MaxScroll())
            return false;
        _scroll = next;
        PlaceTexts();
        return true;
    }

    /// <summary>Scrolls by up to <paramref name="dy"/>, stopping at either end (the wheel and the keys).</summary>
    public void ScrollTowards(float dy)
    {
        if (_elements.Count == 0 || _container == null)
            return;
        var next = Math.Clamp(_scroll + dy, 0, MaxScroll());
        if (next == _scroll)
            return;
        _scroll = next;
        PlaceTexts();
    }

    /// <summary>The log scrolls when dragged instead of dimming when pressed; the wheel scrolls it too.</summary>
    public override void OnBindingDefaultEventHandler()
    {
        DefaultOnDrag = OnDrag;
        if (_container == null)
            return;
        if (_wheel != null && _wheel.IsAttached)
            _wheel.Node.RemoveComponent(_wheel);
        _wheel = _container.AddComponent<ScrollHandler>();
        _wheel.OnScrollHandler += OnWheel;
    }

    private void OnDrag(PointerEventData? e)
    {
        if (e == null || _container == null)
            return;
        App.App.preventQuickPlay = true;
        Overlays.LoadingCycle?.Display(false);
        ScrollBy(e.LocalDelta(_container).Y);
    }

    private void OnWheel(PointerEventData e)
    {
        if (e.ScrollDelta.Y == 0)
            return;
        // The wheel turned away from the player shows earlier rows: the column moves down.
        ScrollTowards(-e.ScrollDelta.Y * LineStep);
        e.Used = true;
    }

    /// <summary>The arrow and Page keys scroll the log of the front-most scene or plugin.</summary>
    public override void Update()
    {
        if (_lifecycle != "mounted" || _container is not { ActiveInHierarchy: true } || _scene.app.Input is not { } input || !IsFrontMost())
            return;
        var page = Math.Max(LineStep, elementConfig.height * 0.9f);
        if (input.WasKeyPressed(Key.Up))
            ScrollTowards(-LineStep);
        if (input.WasKeyPressed(Key.Down))
            ScrollTowards(LineStep);
        if (input.WasKeyPressed(Key.PageUp))
            ScrollTowards(-page);
        if (input.WasKeyPressed(Key.PageDown))
            ScrollTowards(page);
    }

    private bool IsFrontMost()
    {
        var app = _scene.app;
        GeScene? front = app.plugins.Count > 0 ? app.plugins[^1] : app.sceneCanvas;
        return ReferenceEquals(front, _scene);
    }

    /// <summary>What the log shows, its texts as children in column order.</summary>
    public override JObject DescribeState()
    {
        var state = base.DescribeState();
        state["children"] = new JArray(_elements.Select(t => t.DescribeState()));
        return state;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_wheel != null)
        {
            _wheel.UnsubscribeAll();
            _wheel = null;
        }
        foreach (var text in _elements)
            text.Destroy();
        _elements.Clear();
        _offsets.Clear();
        _container?.Destroy();
        _container = null;
        _rectTransform = null;
    }
}
