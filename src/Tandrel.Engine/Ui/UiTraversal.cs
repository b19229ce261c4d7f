using System.Numerics;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Ui;

/// <summary>
/// Walks the active tree once and lists its graphics in drawing order: canvases by sorting order
/// (ties keep tree order), inside a canvas depth first, a node's graphics before its children. Nested
/// canvases that override sorting form their own layer. Opacity, hit blocking and mask clips are
/// accumulated on the way down. Drawing and hit testing both read this list, so they always agree.
/// </summary>
internal sealed class UiTraversal
{
    private readonly List<Layer> _layers = new();
    private readonly Stack<Layer> _spare = new();

    public List<UiEntry> Entries { get; } = new();

    public void Run(UiScreen screen)
    {
        foreach (var layer in _layers)
        {
            layer.Entries.Clear();
            _spare.Push(layer);
        }
        _layers.Clear();
        Entries.Clear();

        foreach (var root in screen.Roots)
        {
            if (!root.ActiveSelf || root.IsDestroyed)
                continue;
            var canvas = root.GetComponent<UiCanvas>();
            if (canvas is not { Enabled: true })
                continue;
            var layer = NewLayer(canvas.SortingOrder);
            Visit(root, 1f, true, false, default, layer, true);
        }

        // Stable: equal orders keep the order in which the layers were found.
        var ordered = _layers.Select((layer, index) => (layer, index))
            .OrderBy(x => x.layer.Order).ThenBy(x => x.index);
        foreach (var (layer, _) in ordered)
            Entries.AddRange(layer.Entries);
    }

    private Layer NewLayer(int order)
    {
        var layer = _spare.Count > 0 ? _spare.Pop() : new Layer();
        layer.Order = order;
        _layers.Add(layer);
        return layer;
    }

    private void Visit(UiNode node, float alpha, bool blocks, bool hasClip, RectF clip, Layer layer, bool isRoot)
    {
        // Cached on the node: an unchanged subtree costs no matrix products.
        var size = node.Size;
        var matrix = node.LocalToScreen;
        var pivot = node.EffectivePivot;
        UiMask? mask = null;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiGroup { Enabled: true } group:
                    if (group.IgnoreParentGroups)
                    {
                        alpha = group.Alpha;
                        blocks = group.BlocksRaycasts;
                    }
                    else
                    {
                        alpha *= group.Alpha;
                        blocks &= group.BlocksRaycasts;
                    }
                    break;
                case UiCanvas { Enabled: true, OverrideSorting: true } canvas when !isRoot:
                    layer = NewLayer(canvas.SortingOrder);
                    break;
                case UiMask { Enabled: true } m:
                    mask = m;
                    break;
            }
        }

        var rect = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiGraphic { Enabled: true } graphic)
                continue;
            layer.Entries.Add(new UiEntry
            {
                Node = node,
                Graphic = graphic,
                Matrix = matrix,
                Rect = rect,
                Alpha = alpha,
                BlocksRaycasts = blocks,
                Visible = mask == null || mask.ShowMaskGraphic,
                HasClip = hasClip,
                Clip = clip,
                SortingOrder = layer.Order,
            });
        }

        if (mask != null)
        {
            var bounds = RectF.Bounds(
                Vector2.Transform(new Vector2(rect.Left, rect.Bottom), matrix),
                Vector2.Transform(new Vector2(rect.Right, rect.Bottom), matrix),
                Vector2.Transform(new Vector2(rect.Right, rect.Top), matrix),
                Vector2.Transform(new Vector2(rect.Left, rect.Top), matrix));
            clip = hasClip ? clip.Intersect(bounds) : bounds;
            hasClip = true;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
                continue;
            Visit(child, alpha, blocks, hasClip, clip, layer, false);
        }
    }

    private sealed class Layer
    {
        public int Order;
        public readonly List<UiEntry> Entries = new();
    }
}
