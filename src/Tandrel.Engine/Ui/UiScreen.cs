using System.Numerics;

namespace Tandrel.Engine.Ui;

/// <summary>
/// The screen: its size in pixels and the root nodes drawn on it (each root with a canvas is a
/// screen-space overlay). Design coordinates (origin top-left, y down, in design pixels) map to the
/// screen through the design size and the <see cref="MatchRule"/>, centred on the screen.
/// </summary>
public sealed class UiScreen
{
    private readonly List<UiNode> _roots = new();

    public UiScreen(int width, int height, int designWidth = 1920, int designHeight = 1080)
    {
        Width = width;
        Height = height;
        DesignWidth = designWidth;
        DesignHeight = designHeight;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int DesignWidth { get; set; }

    public int DesignHeight { get; set; }

    public IReadOnlyList<UiNode> Roots => _roots;

    /// <summary>
    /// The scaler match (0 fits the width, 1 the height) for a screen width and height and a design
    /// width and height. New canvases and the design mapping use it; by default the design fits
    /// inside the screen. Set it before creating canvases.
    /// </summary>
    public Func<int, int, int, int, float> MatchRule { get; set; } = CanvasScaler.FitInside;

    /// <summary>Raised after the screen size changed (a window resize or a full-screen switch).</summary>
    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        foreach (var root in _roots)
            root.InvalidateLayout();
        Resized?.Invoke(width, height);
    }

    /// <summary>Creates a root node with a canvas and a scaler against the design size.</summary>
    public UiNode CreateCanvas(string name, int sortingOrder = 0)
    {
        var node = new UiNode(name);
        var canvas = node.AddComponent<UiCanvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.ReferenceWidth = DesignWidth;
        scaler.ReferenceHeight = DesignHeight;
        scaler.Match = MatchRule(Width, Height, DesignWidth, DesignHeight);
        AddRoot(node);
        return node;
    }

    public void AddRoot(UiNode node)
    {
        if (node.Parent != null)
            node.SetParent(null);
        if (_roots.Contains(node))
            return;
        node.Root.SetScreen(null);
        _roots.Add(node);
        node.SetScreen(this);
    }

    internal void RemoveRoot(UiNode node)
    {
        if (_roots.Remove(node))
            node.SetScreen(null);
    }

    internal int RootIndex(UiNode node) => _roots.IndexOf(node);

    /// <summary>Finds a node by a path whose first part names a root ("LoadingView/LoadingCycle(Clone)/Tip").</summary>
    public UiNode? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName)
                continue;
            if (slash < 0)
                return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The scale from design pixels to screen pixels under the <see cref="MatchRule"/>.</summary>
    public float DesignScale => CanvasScaler.ScaleFactor(Width, Height, DesignWidth, DesignHeight,
        MatchRule(Width, Height, DesignWidth, DesignHeight));

    /// <summary>Design pixels (top-left origin, y down) to screen pixels; the design canvas is centred.</summary>
    public Vector2 DesignToScreen(Vector2 design)
    {
        var scale = DesignScale;
        return new Vector2(
            Width / 2f + (design.X - DesignWidth / 2f) * scale,
            Height / 2f + (design.Y - DesignHeight / 2f) * scale);
    }

    public Vector2 ScreenToDesign(Vector2 screen)
    {
        var scale = DesignScale;
        return new Vector2(
            (screen.X - Width / 2f) / scale + DesignWidth / 2f,
            (screen.Y - Height / 2f) / scale + DesignHeight / 2f);
    }

    /// <summary>
    /// Brings every text layout up to date now, so sizes read in this frame reflect the latest values
    /// (rectangles are recomputed when read after a change and need no pass of their own).
    /// </summary>
    public void ForceLayoutNow()
    {
        foreach (var root in _roots.ToArray())
        {
            foreach (var layoutable in root.GetComponentsInChildren<ILayoutElement>())
                layoutable.UpdateLayout();
        }
    }
}
