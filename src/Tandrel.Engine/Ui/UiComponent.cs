namespace Tandrel.Engine.Ui;

/// <summary>
/// A piece of state or behaviour attached to a node: groups, canvases, widgets, event relays. A node
/// owns its components; they live and die with it.
/// </summary>
public abstract class UiComponent
{
    private UiNode? _node;
    private bool _enabled = true;

    public UiNode Node => _node ?? throw new InvalidOperationException("The component is not attached to a node.");

    public bool IsAttached => _node != null;

    /// <summary>A disabled component keeps its state but takes no part in drawing or events.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (AffectsLayout)
                InvalidateLayout();
        }
    }

    /// <summary>True for kinds whose presence or values change the size or matrix of their node.</summary>
    internal virtual bool AffectsLayout => false;

    /// <summary>Makes the node recompute its size and matrix, after a value of a layout kind changed.</summary>
    protected void InvalidateLayout() => _node?.InvalidateLayout();

    /// <summary>Enabled and on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Enabled && _node != null && _node.ActiveInHierarchy;

    internal void Attach(UiNode node)
    {
        _node = node;
        OnAttached();
    }

    internal void Detach()
    {
        OnDestroyed();
        _node = null;
    }

    protected virtual void OnAttached() { }

    protected virtual void OnDestroyed() { }
}
