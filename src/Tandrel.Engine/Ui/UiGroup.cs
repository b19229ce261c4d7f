namespace Tandrel.Engine.Ui;

/// <summary>
/// An opacity group: its opacity multiplies into every graphic below it, it can let pointer hits
/// through the whole subtree, and it can stop the groups above it from applying.
/// </summary>
public sealed class UiGroup : UiComponent
{
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, nothing in this subtree catches pointer hits.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;

    /// <summary>When true, opacity and hit blocking of the groups above this one do not apply here.</summary>
    public bool IgnoreParentGroups { get; set; }
}
