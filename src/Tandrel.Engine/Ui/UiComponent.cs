namespace Tandrel.Engine.Ui;

/// <summary>
/// A piece of state or behaviour attached to a node: groups, canvases, widgets, event relays. A node
/// owns its components; they live and die with it.
/// </summary>
public abstract class UiComponent
{
    private UiNode? _node;

    public UiNode Node => _node ?? throw new InvalidOperationException("The component is not attached to a node.");

    public bool IsAttached => _node != null;

    /// <summary>A disabled component keeps its state but takes no part in drawing or events.</summary>
    public bool Enabled { get; set; } = true;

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
