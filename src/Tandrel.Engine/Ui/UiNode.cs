using System.Numerics;

namespace Tandrel.Engine.Ui;

/// <summary>
/// A node of the UI tree with its rectangle. Positions are in the parent's local space, y up: the
/// anchored position is measured from the anchor reference point (with the default centre anchors,
/// from the parent's centre) to this node's pivot. Screen coordinates are pixels from the top-left
/// corner of the screen, y down; the root canvas's matrix does the flip, so every other matrix is a
/// plain scale, rotate (degrees, counter-clockwise on screen) and translate. The size and the
/// screen matrix are computed once and kept until something they depend on changes: this node's or
/// an ancestor's rectangle, parent, scale or rotation, the screen, or the root's canvas and scaler.
/// </summary>
public sealed class UiNode
{
    private readonly List<UiNode> _children = new();
    private readonly List<UiComponent> _components = new();
    private UiNode? _parent;
    private UiScreen? _screen;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;
    private float _rotation;

    // Layout cache. A node is only valid while its ancestors are, so a node found invalid has an
    // invalid subtree and invalidation can stop there.
    private Vector2 _size;
    private Matrix3x2 _localToScreen;
    private bool _sizeValid;
    private bool _matrixValid;

    public UiNode(string name = "Node")
    {
        Name = name;
    }

    public UiNode(string name, UiNode parent) : this(name)
    {
        SetParent(parent);
    }

    public string Name { get; set; }

    public UiNode? Parent => _parent;

    public IReadOnlyList<UiNode> Children => _children;

    public IReadOnlyList<UiComponent> Components => _components;

    /// <summary>The screen of the tree's root, once that root was added to a screen.</summary>
    public UiScreen? Screen => Root._screen;

    public UiNode Root
    {
        get
        {
            var node = this;
            while (node._parent != null)
                node = node._parent;
            return node;
        }
    }

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = this; node != null; node = node._parent)
            {
                if (!node.ActiveSelf)
                    return false;
            }
            return true;
        }
    }

    public bool IsDestroyed { get; private set; }

    public void SetActive(bool active) => ActiveSelf = active;

    // ---- rectangle ----

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    /// <summary>The point of the rectangle that the position places, as fractions from the bottom-left corner.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>The size beyond what the anchors span; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    public Vector2 LocalScale { get => _localScale; set => Set(ref _localScale, value); }

    /// <summary>Rotation about the screen axis in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => _rotation;
        set
        {
            if (_rotation.Equals(value))
                return;
            _rotation = value;
            InvalidateLayout();
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field.Equals(value))
            return;
        field = value;
        InvalidateLayout();
    }

    /// <summary>Forgets the cached size and matrix of this node and of everything under it.</summary>
    internal void InvalidateLayout()
    {
        if (!_sizeValid && !_matrixValid)
            return;
        _sizeValid = false;
        _matrixValid = false;
        for (var i = 0; i < _children.Count; i++)
            _children[i].InvalidateLayout();
    }

    /// <summary>
    /// The rotation as an angle in [0, 360): what a reader of the node's orientation sees, whereas
    /// <see cref="Rotation"/> keeps the value as turned (a tween may leave it at -90 or 370).
    /// </summary>
    public float NormalizedRotation
    {
        get
        {
            var angle = _rotation % 360f;
            if (angle < 0)
                angle += 360f;
            return angle >= 360f ? 0f : angle;
        }
    }

    /// <summary>The rectangle's size; setting it keeps the anchors.</summary>
    public Vector2 Size
    {
        get
        {
            if (!_sizeValid)
            {
                _size = ComputeSize(ParentSize);
                _sizeValid = true;
            }
            return _size;
        }
        set => SizeDelta = value - (_anchorMax - _anchorMin) * ParentSize;
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in local space (y up): its bottom-left corner relative to the pivot, and its size.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            var pivot = EffectivePivot;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's position in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get => _parent == null ? _anchoredPosition : ComputeLocalPosition(_parent.Size, _parent.EffectivePivot);
        set => AnchoredPosition = _parent == null ? value : value - AnchorReference(_parent.Size, _parent.EffectivePivot);
    }

    /// <summary>Sets anchors, pivot, position and size in one go.</summary>
    public void SetRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        InvalidateLayout();
    }

    /// <summary>Anchors at the parent's corners with no margins: the node covers its parent.</summary>
    public void Stretch()
    {
        SetRect(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The matrix from this node's local space (y up) to screen pixels (y down).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            if (!_matrixValid)
            {
                _localToScreen = _parent == null
                    ? RootMatrix()
                    : LocalMatrix(_parent.Size, _parent.EffectivePivot) * _parent.LocalToScreen;
                _matrixValid = true;
            }
            return _localToScreen;
        }
    }

    public Vector2 ScreenToLocal(Vector2 screenPoint) =>
        Matrix3x2.Invert(LocalToScreen, out var inverse) ? Vector2.Transform(screenPoint, inverse) : new Vector2(float.NaN);

    public Vector2 LocalToScreenPoint(Vector2 localPoint) => Vector2.Transform(localPoint, LocalToScreen);

    /// <summary>The rectangle's corners on screen: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2[] ScreenCorners()
    {
        var m = LocalToScreen;
        var r = Rect;
        return new[]
        {
            Vector2.Transform(new Vector2(r.Left, r.Bottom), m),
            Vector2.Transform(new Vector2(r.Right, r.Bottom), m),
            Vector2.Transform(new Vector2(r.Right, r.Top), m),
            Vector2.Transform(new Vector2(r.Left, r.Top), m),
        };
    }

    /// <summary>True when the screen point falls inside the rectangle (in local space, so rotation counts).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => Rect.Contains(ScreenToLocal(screenPoint));

    internal Vector2 EffectivePivot => IsRootCanvasNode ? new Vector2(0.5f, 0.5f) : _pivot;

    internal bool IsRootCanvasNode => _parent == null && GetComponent<UiCanvas>() != null;

    private Vector2 ParentSize => _parent?.Size ?? Vector2.Zero;

    internal Vector2 ComputeSize(Vector2 parentSize)
    {
        if (_parent == null)
        {
            if (_screen != null && GetComponent<UiCanvas>() != null)
            {
                var scale = RootScale();
                return new Vector2(_screen.Width / scale, _screen.Height / scale);
            }
            return _sizeDelta;
        }
        return _sizeDelta + (_anchorMax - _anchorMin) * parentSize;
    }

    internal Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var parentMin = -parentPivot * parentSize;
        var anchorPoint = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentMin + anchorPoint * parentSize;
    }

    internal Vector2 ComputeLocalPosition(Vector2 parentSize, Vector2 parentPivot) =>
        AnchorReference(parentSize, parentPivot) + _anchoredPosition;

    internal Matrix3x2 LocalMatrix(Vector2 parentSize, Vector2 parentPivot)
    {
        var position = ComputeLocalPosition(parentSize, parentPivot);
        return Matrix3x2.CreateScale(_localScale)
            * Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(position);
    }

    /// <summary>A root sits at the screen centre; the scaler's factor applies and y turns downwards.</summary>
    internal Matrix3x2 RootMatrix()
    {
        var scale = RootScale();
        var width = _screen?.Width ?? 0;
        var height = _screen?.Height ?? 0;
        return Matrix3x2.CreateScale(_localScale)
            * Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f))
            * Matrix3x2.CreateScale(scale, -scale)
            * Matrix3x2.CreateTranslation(width / 2f, height / 2f);
    }

    internal float RootScale()
    {
        if (_screen == null)
            return 1f;
        var scaler = GetComponent<CanvasScaler>();
        return scaler is { Enabled: true } ? scaler.ScaleFactorFor(_screen.Width, _screen.Height) : 1f;
    }

    // ---- hierarchy ----

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? (_screen?.RootIndex(this) ?? 0);

    /// <summary>Moves the node under another one, keeping its local values. Null detaches it.</summary>
    public void SetParent(UiNode? parent)
    {
        if (ReferenceEquals(parent, _parent))
            return;
        for (var p = parent; p != null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException("A node cannot become a child of its own subtree.");
        }
        if (_parent == null)
            _screen?.RemoveRoot(this);
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        InvalidateLayout();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
            return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public UiNode AddChild(string name) => new(name, this);

    /// <summary>
    /// Finds a descendant by a path of child names such as "Body/tbody/Viewport/Content"; inactive
    /// nodes are found too. The first child with a matching name wins at each step.
    /// </summary>
    public UiNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            UiNode? next = null;
            foreach (var child in node._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            node = next;
        }
        return node;
    }

    /// <summary>"Root/Child/Grandchild": the names from the root to this node.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    /// <summary>Removes the node from the tree and tears down its components and children.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        SetParent(null);
        _screen?.RemoveRoot(this);
        DestroyRecursive();
    }

    private void DestroyRecursive()
    {
        IsDestroyed = true;
        foreach (var child in _children.ToArray())
            child.DestroyRecursive();
        _children.Clear();
        foreach (var component in _components.ToArray())
            component.Detach();
        _components.Clear();
    }

    internal void SetScreen(UiScreen? screen)
    {
        _screen = screen;
        InvalidateLayout();
    }

    // ---- components ----

    public T AddComponent<T>() where T : UiComponent, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : UiComponent
    {
        if (component.IsAttached)
            throw new InvalidOperationException("The component already belongs to a node.");
        _components.Add(component);
        component.Attach(this);
        if (component.AffectsLayout)
            InvalidateLayout();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
                return match;
        }
        return null;
    }

    public T GetOrAddComponent<T>() where T : UiComponent, new() => GetComponent<T>() ?? AddComponent<T>();

    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    /// <summary>The first component of the kind on this node or the nearest ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node != null; node = node._parent)
        {
            var found = node.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>() where T : class
    {
        foreach (var component in _components.OfType<T>())
            yield return component;
        foreach (var child in _children)
        {
            foreach (var found in child.GetComponentsInChildren<T>())
                yield return found;
        }
    }

    public bool RemoveComponent(UiComponent component)
    {
        if (!_components.Remove(component))
            return false;
        component.Detach();
        if (component.AffectsLayout)
            InvalidateLayout();
        return true;
    }

    internal UiCanvas? FindCanvasInParents() => GetComponentInParent<UiCanvas>();

    public override string ToString() => Path;
}
