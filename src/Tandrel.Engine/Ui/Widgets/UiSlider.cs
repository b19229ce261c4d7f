/*
 * Keeps one number within a range and mirrors it in the anchors of two optional rectangles.
 * Presses and drags become a fraction of the track's width, which NormalizedValue maps onto the
 * range. Code and pointer writes all end in Set, which limits the value, redraws and then
 * notifies. Changing the range or the rectangles redraws nothing by itself, so assign them before
 * the value.
 */
using System.Numerics;
using Tandrel.Engine.Events;

namespace Tandrel.Engine.Ui.Widgets;

/// <summary>
/// A value between a minimum and a maximum (0 and 1 by default), set by code or by pressing and
/// dragging along the slider. The fill rectangle spans from the left edge to the value; the handle
/// sits at the value.
/// </summary>
public sealed class UiSlider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public UiNode? FillRect { get; set; }

    public UiNode? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal limits give 0 instead of a division by zero.
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable)
            SetFromPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable)
            SetFromPointer(eventData);
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        // The fill's parent is the track, because the fill itself changes width with the value.
        // With rect.X -100, width 200 and local.X 50, the fraction is 0.75.
        var area = FillRect?.Parent ?? Node;
        var local = area.ScreenToLocal(eventData.Position);
        var rect = area.Rect;
        if (rect.Width <= 0)
            return;
        NormalizedValue = (local.X - rect.X) / rect.Width;
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the limits are ordered first.
        var lo = Math.Min(MinValue, MaxValue);
        var hi = Math.Max(MinValue, MaxValue);
        var next = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
            next = MathF.Round(next);
        var changed = next != _value;
        _value = next;
        // Runs even for an unchanged value, so a new range or rectangle shows, and before
        // listeners are called.
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(n, 1);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, 0);
            HandleRect.AnchorMax = new Vector2(n, 1);
        }
    }
}
