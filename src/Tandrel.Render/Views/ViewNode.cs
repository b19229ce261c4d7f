namespace Render.Views;

/// <summary>
/// A node of the player's view tree: name, parent, children, active flag, and the few values the
/// runtime places and reads (position relative to the parent's centre with y up, size, scale,
/// rotation, group opacity). Views keep their widgets on their own node.
/// </summary>
public sealed class ViewNode
{
    private readonly List<ViewNode> _children = new();

    public ViewNode(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public ViewNode? Parent { get; private set; }

    public IReadOnlyList<ViewNode> Children => _children;

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = this; node != null; node = node.Parent)
            {
                if (!node.ActiveSelf)
                    return false;
            }
            return true;
        }
    }

    public float X { get; set; }

    public float Y { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public float Scale { get; set; } = 1;

    /// <summary>Degrees, counter-clockwise on screen.</summary>
    public float Rotation { get; set; }

    /// <summary>Opacity of the node's group.</summary>
    public float Alpha { get; set; } = 1;

    /// <summary>Whether the node's group lets pointer hits reach what it holds.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public void SetActive(bool active) => ActiveSelf = active;

    /// <summary>Moves the node under another parent (or none), keeping its local values.</summary>
    public void SetParent(ViewNode? parent)
    {
        if (ReferenceEquals(parent, Parent))
            return;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
    }

    /// <summary>Puts the node last among its siblings, so it draws above them.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null)
            return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }
}
