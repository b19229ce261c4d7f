using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Render.Utils;

/// <summary>
/// Writes document records back as JSON with the document's keys, for the rows of system tables that
/// hold records (gallery pictures, the audio of a save). Absent fields are left out.
/// </summary>
public static class RecordJson
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = new DocumentKeys(),
        NullValueHandling = NullValueHandling.Ignore,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
    });

    public static JObject ToObject<T>(T record)
        where T : struct => JObject.FromObject(record, Serializer);

    public static JArray ToArray<T>(IEnumerable<T>? records)
        where T : struct => records == null ? new JArray() : JArray.FromObject(records, Serializer);

    /// <summary>Record fields are the document keys, except where a key is a C# keyword or clashes.</summary>
    private sealed class DocumentKeys : DefaultContractResolver
    {
        private static readonly Dictionary<string, string> Renamed = new(StringComparer.Ordinal)
        {
            ["defaultValue"] = "default",
            ["elseObj"] = "else",
            ["eventName"] = "event",
            ["forString"] = "for",
            ["paramsObj"] = "params",
            ["shortName"] = "short",
        };

        protected override List<MemberInfo> GetSerializableMembers(Type objectType)
        {
            if (objectType.Namespace?.StartsWith("Render.Structs", StringComparison.Ordinal) != true)
                return base.GetSerializableMembers(objectType);
            return objectType.GetFields(BindingFlags.Public | BindingFlags.Instance).Cast<MemberInfo>().ToList();
        }

        protected override string ResolvePropertyName(string propertyName) =>
            Renamed.GetValueOrDefault(propertyName, propertyName);
    }
}
