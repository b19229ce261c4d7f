using Tandrel.Engine.Events;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Tests.Events;

/// <summary>
/// Logs each click it hears as "name:click(pressed)", where pressed is the element the click carries,
/// and marks the click used when told to.
/// </summary>
internal sealed class ClickProbe : UiComponent, IPointerClickHandler
{
    private readonly List<string> _log;
    private readonly bool _markUsed;

    public ClickProbe(List<string> log, bool markUsed = false)
    {
        _log = log;
        _markUsed = markUsed;
    }

    /// <summary>The click count of the last click heard (2 for a double click).</summary>
    public int LastClickCount { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        LastClickCount = eventData.ClickCount;
        _log.Add($"{Node.Name}:click({eventData.PointerPress?.Name})");
        if (_markUsed)
            eventData.Used = true;
    }
}
