using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;

namespace Render.Scenes.Jobs.SysJob;

/// <summary>
/// The saves of the running game that wait for their picture, and what must wait for them: leaving
/// the game right after a save ("save and quit") leaves once the slot is on disk, not before.
/// </summary>
public sealed class SavesInProgress
{
    private readonly List<Action> _waiting = new();
    private int _count;

    /// <summary>The running game's saves (its service scope).</summary>
    public static SavesInProgress Current => ServiceScope.Current.Get(static () => new SavesInProgress());

    public int Count => _count;

    private int _captures;

    /// <summary>
    /// The file name of the next save's screen capture: "screenshot" when no other save is waiting for
    /// its picture, else a name of its own, so two saves close together never read or delete each other's.
    /// </summary>
    public string NextCaptureName(string baseName)
    {
        if (_count == 0)
            _captures = 0;
        _captures++;
        return _captures == 1 ? baseName : baseName + "-" + _captures.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Begin() => _count++;

    /// <summary>A save is done; when it was the last, whatever waited for it runs.</summary>
    public void End()
    {
        if (_count > 0)
            _count--;
        if (_count > 0 || _waiting.Count == 0)
            return;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var action in waiting)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
    }

    /// <summary>Runs the action now, or once the saves under way are done.</summary>
    public void WhenDone(Action action)
    {
        if (_count == 0)
            action();
        else
            _waiting.Add(action);
    }
}
