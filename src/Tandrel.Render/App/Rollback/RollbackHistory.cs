using Render.Database;
using Render.Database.SystemTables;
using Render.Structs.Game;

namespace Render.App.Rollback;

/// <summary>
/// The scenes the player can go back to: a point for each scene start, oldest first, with the
/// position of the scene playing now. Points after the position are the way forward again; a start
/// that leaves that way (another scene, other tables) forgets it. A barrier (a load, a restart)
/// forgets everything before it. At most <see cref="Capacity"/> scenes lie behind the playing one.
/// </summary>
/// <remarks>
/// A point keeps the game tables and the dialogue log. The other system tables stay as they are when
/// the player goes back: save slots and settings are the player's, and the gallery's unlocks are
/// progress that was reached.
/// </remarks>
public sealed class RollbackHistory
{
    public const int Capacity = 100;

    private readonly List<RollbackPoint> _points = new();
    private readonly RowCodec _codec = new();
    private int _position = -1;

    // The dialogue log's rows change only by being added, dropped or written through the database
    // facade, which reports it (LogChanged): a row still in the log otherwise has the bytes it had.
    private readonly Dictionary<DbRow, byte[]> _logRows = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether scene starts are remembered at all (a measurement may turn it off to compare).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Points kept, behind, at and ahead of the playing scene.</summary>
    public int Count => _points.Count;

    public bool CanGoBack => Previous != null;

    public bool CanGoForward => _position >= 0 && _position < _points.Count - 1;

    /// <summary>The point of the scene playing now.</summary>
    public RollbackPoint? Current => _position >= 0 ? _points[_position] : null;

    /// <summary>The nearest earlier point whose scene was shown.</summary>
    public RollbackPoint? Previous
    {
        get
        {
            for (var i = _position - 1; i >= 0; i--)
            {
                if (!_points[i].PassedThrough)
                    return _points[i];
            }
            return null;
        }
    }

    public RollbackPoint? Next => CanGoForward ? _points[_position + 1] : null;

    /// <summary>The start of a scene as the game stands now (the tables and log as stored, the given music).</summary>
    public RollbackPoint Capture(string sceneUuid, IReadOnlyList<Element> music)
    {
        var latest = _points.Count > 0 ? _points[^1] : null;
        var tables = new Dictionary<string, byte[][]>(StringComparer.Ordinal);
        foreach (var (name, rows) in LocalDb.Get("db") ?? new DbDocument())
        {
            if (rows != null)
                tables[name] = _codec.Encode(rows, latest?.Tables.GetValueOrDefault(name));
        }
        var gameLog = _codec.Encode(new GameLog().Get(), latest?.GameLog, _logRows);
        return new RollbackPoint(sceneUuid, tables, gameLog, music);
    }

    /// <summary>
    /// A scene started by playing on. After a barrier it is the first point; when it is the start the
    /// way forward holds next, the player is back on that way; otherwise the way forward is forgotten.
    /// </summary>
    public void Record(RollbackPoint point, bool barrier)
    {
        if (barrier)
        {
            _points.Clear();
            _points.Add(point);
            _position = 0;
            return;
        }
        if (Next is { } next && next.SameStartAs(point))
        {
            _position++;
            return;
        }
        ForgetForward();
        _points.Add(point);
        _position++;
        if (_points.Count > Capacity + 1)
        {
            _points.RemoveAt(0);
            _position--;
        }
    }

    /// <summary>The player went back or forward to this point (it is in the history), and its scene started.</summary>
    public bool MoveTo(RollbackPoint point)
    {
        var index = _points.IndexOf(point);
        if (index < 0)
            return false;
        _position = index;
        return true;
    }

    /// <summary>A row of the dialogue log was written: every row is encoded afresh at the next start.</summary>
    public void LogChanged() => _logRows.Clear();

    /// <summary>Something changed since going back: the way forward is no longer the player's.</summary>
    public void ForgetForward()
    {
        if (CanGoForward)
            _points.RemoveRange(_position + 1, _points.Count - _position - 1);
    }

    /// <summary>Puts the tables and the dialogue log back as the point keeps them, in new rows.</summary>
    public static void Restore(RollbackPoint point)
    {
        var document = new DbDocument();
        foreach (var (name, rows) in point.Tables)
            document[name] = RowCodec.Decode(rows);
        LocalDb.Set("db", document);
        new GameLog().Set(RowCodec.Decode(point.GameLog));
    }
}
