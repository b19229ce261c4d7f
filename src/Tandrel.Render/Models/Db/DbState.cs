using Newtonsoft.Json.Linq;
using Render.Structs.Game;

namespace Render.Models.Db;

/// <summary>What the database facade holds for one running game: its schemas, the pending save and the listeners.</summary>
internal sealed class DbState
{
    public Dictionary<string, DbSchema> dbConfig = new(StringComparer.Ordinal);
    public SaveState cache = new();

    public event Action<string, JToken>? Changed;

    public void RaiseChanged(string path, JToken value) => Changed?.Invoke(path, value);
}
