using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Scenes;
using Render.Structs.Game;
using Tandrel.Engine.Events;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Elements;

/// <summary>
/// Base of every element kind: its own copy of the record, the parsed common settings, the view node
/// it shows on, and the lifecycle "beforeMount" → "mounted" → "beforeDestroy" → "destroyed".
/// </summary>
public partial class GeGameObject
{
    public string geType = "base";
    public GeScene _scene;
    public Element _config;
    public GeElementConfig elementConfig;
    public string _lifecycle = "beforeMount";
    public int _playCount;
    public bool _isPlaying;
    public float _angle;
    public UiNode? _container;
    public UiNode? _rectTransform;

    /// <summary>A button on the element's node; its click listeners go when the element is destroyed.</summary>
    public UiButton? btn;

    public Action OnStart = static () => { };
    public Action OnPause = static () => { };
    public Action OnResume = static () => { };
    public Action OnStop = static () => { };
    public Action OnEachComplete = static () => { };
    public Action OnComplete = static () => { };

    public string parsedText = "";
    public bool hasClickEvent;
    public string parentId = "";

    public GeGameObject(GeScene scene, Element config)
    {
        _scene = scene;
        _config = config;
        elementConfig = new GeElementConfig(config);
    }

    /// <summary>Elements this one holds (groups and components), or none.</summary>
    public virtual IElementCollection? Children => null;

    /// <summary>Parses the settings, takes the view and renders once. Kinds call it at the end of their constructor.</summary>
    public void Init()
    {
        elementConfig = new GeElementConfig(_config);
        Prepare();
        Render(null, false, false);
    }

    public virtual string GetId() => _config._cid ?? "";

    public virtual string GetFormattedId() => geType + ":" + GetId() + ":" + _scene.GetId();

    public virtual string GetHandoffKey() => _config.handoffKey ?? "";

    public virtual GeScene GetScene() => _scene;

    public virtual string GetGeType() => geType;

    public virtual UiNode? GetGameObject() => _container;

    public virtual Element GetConfig() => _config;

    /// <summary>Takes the view; the base has none.</summary>
    public virtual void Prepare()
    {
    }

    public virtual void SetConfig() => elementConfig = new GeElementConfig(_config);

    public virtual void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
    }

    public virtual void PostRender() => _lifecycle = "mounted";

    public virtual void Update()
    {
    }

    public virtual void Invoke(string funcName, object?[]? args)
    {
    }

    public virtual void PatchConfig(Element newConfig)
    {
        Element.Merge(ref _config, newConfig);
        SetConfig();
    }

    /// <summary>Carries the element into the scene that takes it over.</summary>
    public void Handoff(GeScene scene)
    {
        _lifecycle = "beforeMount";
        _scene = scene;
    }

    /// <summary>
    /// Sets a picture on an image: the first one as its sprite, later ones as the override, so the
    /// image keeps its own sprite underneath.
    /// </summary>
    public virtual void SetImage(UiImage image, Sprite? sprite)
    {
        if (image.Sprite == null)
            image.Sprite = sprite;
        else
            image.OverrideSprite = sprite;
    }

    /// <summary>Design coordinates (top-left origin, y down) as a position from the canvas centre, y up.</summary>
    public static Vector2 CalcAnchoredPosition(float x, float y)
    {
        var width = App.App.config.width == 0 ? 1920 : App.App.config.width;
        var height = App.App.config.height == 0 ? 1080 : App.App.config.height;
        return new Vector2(x - width / 2f, height / 2f - y);
    }

    /// <summary>The record's anchor as the rectangle's pivot (y turned up); the top-left corner without one.</summary>
    public Vector2 GetPivotFromAnchorConfig() => PivotOf(_config.anchor);

    /// <summary>The editor's anchor (ax, ay), y down, as a pivot, y up; without one the top-left corner.</summary>
    public static Vector2 PivotOf(List<float>? anchor)
    {
        if (anchor is not { Count: >= 2 })
            return new Vector2(0, 1);
        return new Vector2(anchor[0], 1 - Math.Clamp(anchor[1], 0, 1));
    }

    /// <summary>
    /// Turns the rectangle to the editor's angle (clockwise, so the node turns by 360 − angle). The same
    /// angle again changes nothing, except that a new element at 0 still has its rotation reset once.
    /// </summary>
    public void SetAngle(float angle)
    {
        if (angle == _angle && !(angle == 0 && _lifecycle == "beforeMount"))
            return;
        _angle = angle;
        // 360 − angle turns clockwise; kept below a full turn so 0 stays an exact identity.
        if (_rectTransform != null)
            _rectTransform.Rotation = (360 - angle) % 360;
    }

    /// <summary>What every kind shows the same way on its node: hit blocking, opacity, angle, pivot and visibility.</summary>
    protected void ApplyLook(UiNode node)
    {
        var group = node.GetOrAddComponent<UiGroup>();
        group.BlocksRaycasts = hasClickEvent;
        group.Alpha = elementConfig.alpha;
        SetAngle(elementConfig.angle);
        node.Pivot = GetPivotFromAnchorConfig();
        node.SetActive(elementConfig.visible);
    }

    public void Destroy()
    {
        _lifecycle = "beforeDestroy";
        btn?.OnClick.RemoveAllListeners();
        OnDestroyed();
    }

    public virtual void OnDestroyed()
    {
        RemoveRelays();
        _lifecycle = "destroyed";
    }

    /// <summary>The text as shown; kinds with a text widget override it.</summary>
    public virtual string? ShownText => parsedText.Length > 0 ? parsedText : elementConfig.text;

    /// <summary>What the element shows, for the end-of-run state of headless play.</summary>
    public virtual JObject DescribeState()
    {
        var node = _container;
        var children = new JArray();
        if (Children != null)
        {
            foreach (var child in Children)
                children.Add(child.DescribeState());
        }
        return new JObject
        {
            ["scene"] = _scene.GetId(),
            ["id"] = GetId(),
            ["type"] = geType,
            ["text"] = ShownText,
            ["url"] = elementConfig.url,
            ["x"] = elementConfig.x,
            ["y"] = elementConfig.y,
            ["width"] = node?.Width ?? elementConfig.width,
            ["height"] = node?.Height ?? elementConfig.height,
            ["alpha"] = node?.GetComponent<UiGroup>()?.Alpha ?? elementConfig.alpha,
            ["angle"] = elementConfig.angle,
            ["visible"] = node?.ActiveSelf ?? elementConfig.visible,
            ["children"] = children,
        };
    }
}
