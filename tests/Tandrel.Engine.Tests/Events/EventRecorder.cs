using Tandrel.Engine.Events;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Tests.Events;

/// <summary>
/// Writes every pointer and drag event its node receives into a shared log as "name:event"; a drop
/// also names what was dragged, "name:drop(dragged)".
/// </summary>
internal sealed class EventRecorder : UiComponent,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    private readonly List<string> _log;

    public EventRecorder(List<string> log) => _log = log;

    private void Add(string e) => _log.Add($"{Node.Name}:{e}");

    public void OnPointerEnter(PointerEventData eventData) => Add("enter");
    public void OnPointerExit(PointerEventData eventData) => Add("exit");
    public void OnPointerDown(PointerEventData eventData) => Add("down");
    public void OnPointerUp(PointerEventData eventData) => Add("up");
    public void OnPointerClick(PointerEventData eventData) => Add("click");
    public void OnBeginDrag(PointerEventData eventData) => Add("begindrag");
    public void OnDrag(PointerEventData eventData) => Add("drag");
    public void OnEndDrag(PointerEventData eventData) => Add("enddrag");
    public void OnDrop(PointerEventData eventData) => Add($"drop({eventData.PointerDrag?.Name})");
}
