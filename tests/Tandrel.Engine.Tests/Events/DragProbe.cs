using System.Numerics;
using Tandrel.Engine.Events;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Tests.Events;

/// <summary>Records the screen and local delta of every drag event its node receives.</summary>
internal sealed class DragProbe : UiComponent, IBeginDragHandler, IDragHandler
{
    public List<Vector2> Deltas { get; } = new();

    public List<Vector2> LocalDeltas { get; } = new();

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        Deltas.Add(eventData.Delta);
        LocalDeltas.Add(eventData.LocalDelta(Node));
    }
}
