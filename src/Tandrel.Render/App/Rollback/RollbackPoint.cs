using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Structs.Game;

namespace Render.App.Rollback;

/// <summary>
/// What a scene started with, enough to start it again as it did: its uuid, the game tables and the
/// dialogue log (each row as compact JSON, rows that did not change shared with the point before) and
/// the music that was playing.
/// </summary>
public sealed class RollbackPoint
{
    public RollbackPoint(string sceneUuid, IReadOnlyDictionary<string, byte[][]> tables, byte[][] gameLog, IReadOnlyList<Element> music)
    {
        SceneUuid = sceneUuid;
        Tables = tables;
        GameLog = gameLog;
        Music = music;
    }

    public string SceneUuid { get; }

    /// <summary>
    /// The scene went on by itself before it was shown (an "if" scene, a jump as it started): going
    /// back passes over it, or it would send the player straight forward again.
    /// </summary>
    public bool PassedThrough { get; internal set; }

    /// <summary>The game tables by name, in their order, each a list of rows.</summary>
    public IReadOnlyDictionary<string, byte[][]> Tables { get; }

    public byte[][] GameLog { get; }

    /// <summary>The music records playing as the scene started; they play again when it is restored.</summary>
    public IReadOnlyList<Element> Music { get; }

    /// <summary>
    /// The same scene with the same tables and log. The log's entries are compared without the times
    /// they were written at, which differ each time a scene is played; the music is not compared: it
    /// follows from the rest.
    /// </summary>
    public bool SameStartAs(RollbackPoint other)
    {
        if (!string.Equals(SceneUuid, other.SceneUuid, StringComparison.Ordinal) || !SameEntries(GameLog, other.GameLog))
            return false;
        if (Tables.Count != other.Tables.Count)
            return false;
        foreach (var (name, rows) in Tables)
        {
            if (!other.Tables.TryGetValue(name, out var theirs) || !SameRows(rows, theirs))
                return false;
        }
        return true;
    }

    private static bool SameEntries(byte[][] mine, byte[][] theirs)
    {
        if (SameRows(mine, theirs))
            return true;
        if (mine.Length != theirs.Length)
            return false;
        var a = RowCodec.Decode(mine);
        var b = RowCodec.Decode(theirs);
        for (var i = 0; i < a.Count; i++)
        {
            if (!JToken.DeepEquals(WithoutTimes(a[i]), WithoutTimes(b[i])))
                return false;
        }
        return true;
    }

    private static JObject? WithoutTimes(DbRow? row)
    {
        if (row == null)
            return null;
        var fields = new JObject();
        foreach (var (key, value) in row)
        {
            if (key is not ("created_at" or "updated_at"))
                fields[key] = value;
        }
        return fields;
    }

    private static bool SameRows(byte[][] mine, byte[][] theirs)
    {
        if (mine.Length != theirs.Length)
            return false;
        for (var i = 0; i < mine.Length; i++)
        {
            if (!ReferenceEquals(mine[i], theirs[i]) && !mine[i].AsSpan().SequenceEqual(theirs[i]))
                return false;
        }
        return true;
    }
}
