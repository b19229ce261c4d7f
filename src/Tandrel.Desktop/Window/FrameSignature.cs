using Tandrel.Engine.Rendering;
using Tandrel.Engine.Ui;

namespace Tandrel.Desktop.Window;

/// <summary>
/// Remembers what the last presented frame showed, so a frame that would show exactly the same
/// (a still scene) is not drawn and presented again: with a software GL that is where the time goes.
/// </summary>
public sealed class FrameSignature
{
    private readonly List<DrawItem> _items = new();
    private readonly List<int> _versions = new();
    private Viewport _viewport;
    private UiColor _clear;
    private bool _any;

    /// <summary>Whether the list shows what the remembered frame showed; remembers it when it does not.</summary>
    public bool SameAsLast(DrawList list, Viewport viewport, UiColor clear)
    {
        if (_any && viewport == _viewport && clear == _clear && Matches(list.Items))
            return true;
        Remember(list.Items, viewport, clear);
        return false;
    }

    /// <summary>Forgets the last frame, so the next one is drawn whatever it shows.</summary>
    public void Reset()
    {
        _any = false;
        _items.Clear();
        _versions.Clear();
    }

    private bool Matches(List<DrawItem> items)
    {
        if (items.Count != _items.Count)
            return false;
        for (var i = 0; i < items.Count; i++)
        {
            var now = items[i];
            var then = _items[i];
            if (now.Kind != then.Kind || !ReferenceEquals(now.Texture, then.Texture) || !ReferenceEquals(now.Text, then.Text)
                || now.TextLines != then.TextLines || now.TextScale != then.TextScale
                || now.P0 != then.P0 || now.P1 != then.P1 || now.P2 != then.P2 || now.P3 != then.P3
                || now.Uv0 != then.Uv0 || now.Uv1 != then.Uv1 || now.Uv2 != then.Uv2 || now.Uv3 != then.Uv3
                || now.Color != then.Color || now.HasClip != then.HasClip || now.Clip != then.Clip || now.SortingOrder != then.SortingOrder
                || (now.Texture?.Version ?? 0) != _versions[i])
                return false;
        }
        return true;
    }

    private void Remember(List<DrawItem> items, Viewport viewport, UiColor clear)
    {
        _items.Clear();
        _versions.Clear();
        foreach (var item in items)
        {
            _items.Add(item);
            _versions.Add(item.Texture?.Version ?? 0);
        }
        _viewport = viewport;
        _clear = clear;
        _any = true;
    }
}
