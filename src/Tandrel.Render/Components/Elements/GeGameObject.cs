using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Scenes;
using Render.Structs.Game;
using Tandrel.Engine.Ui;

namespace Render.Components.Elements;

/// <summary>
/// Base of every element kind: its own copy of the record, the parsed common settings, the view node
/// it shows on, and the lifecycle "beforeMount" → "mounted" → "beforeDestroy" → "destroyed".
/// </summary>
public class GeGameObject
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
    public string parsedText = "";
    public bool hasClickEvent;
    public string parentId = "";

    public Action OnStart = static () => { };
    public Action OnPause = static () => { };
    public Action OnResume = static () => { };
    public Action OnStop = static () => { };
    public Action OnEachComplete = static () => { };
    public Action OnComplete = static () => { };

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
    /// An editor position (from the top-left of the design canvas, y down) as a position from the
    /// centre of the parent, y up.
    /// </summary>
    public static Vector2 CalcAnchoredPosition(float x, float y)
    {
        var width = App.App.config.width == 0 ? 1920 : App.App.config.width;
        var height = App.App.config.height == 0 ? 1080 : App.App.config.height;
        return new Vector2(x - width / 2f, height / 2f - y);
    }

    /// <summary>
    /// Turns the rectangle clockwise by the editor's angle. An unchanged angle is left alone, except
    /// that a new element applies 0 once, so a recycled view drops the rotation it came back with.
    /// </summary>
    public void SetAngle(float angle)
    {
        if (angle == _angle && !(angle == 0 && _lifecycle == "beforeMount"))
            return;
        _angle = angle;
        if (_rectTransform != null)
            _rectTransform.Rotation = (360f - angle) % 360f;
    }

    public void Destroy()
    {
        _lifecycle = "beforeDestroy";
        OnDestroyed();
    }

    public virtual void OnDestroyed() => _lifecycle = "destroyed";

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
