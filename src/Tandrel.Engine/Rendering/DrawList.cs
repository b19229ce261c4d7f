using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Rendering;

/// <summary>What one frame shows: quads in drawing order over a screen of the given size.</summary>
public sealed class DrawList
{
    public List<DrawItem> Items { get; } = new();

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public long Frame { get; internal set; }

    public UiColor ClearColor { get; set; } = UiColor.Black;

    public int Count => Items.Count;

    /// <summary>The items that come from a node (for tests and diagnostics).</summary>
    public IEnumerable<DrawItem> ItemsOf(UiNode node) => Items.Where(i => ReferenceEquals(i.Node, node));
}
