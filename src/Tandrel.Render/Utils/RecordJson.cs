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
            var members = new List<MemberInfo>();
            foreach (var field in objectType.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            {
                if (field.IsPublic)
                    members.Add(field);
                else if (HeldApart(objectType, field) is { } property)
                    members.Add(property);
                else
                    members.AddRange(HeldTogether(objectType, field));
            }
            return members;
        }

        /// <summary>
        /// Record fields held outside the record together (a private box of a part whose fields the holder
        /// shows as properties marked for JSON) are written in the box's place, in the part's order.
        /// </summary>
        private static IEnumerable<PropertyInfo> HeldTogether(Type objectType, FieldInfo field)
        {
            if (!field.FieldType.IsGenericType || field.FieldType.GetGenericTypeDefinition() != typeof(System.Runtime.CompilerServices.StrongBox<>))
                yield break;
            foreach (var part in field.FieldType.GetGenericArguments()[0].GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var property = objectType.GetProperty(part.Name, BindingFlags.Public | BindingFlags.Instance);
                if (property?.GetCustomAttribute<JsonPropertyAttribute>() != null)
                    yield return property;
            }
        }

        /// <summary>
        /// A record field held outside the record (private "_name" behind a public "name" marked for JSON)
        /// is written in the holder's place, so the key order stays that of the fields.
        /// </summary>
        private static PropertyInfo? HeldApart(Type objectType, FieldInfo field)
        {
            if (!field.Name.StartsWith('_'))
                return null;
            var property = objectType.GetProperty(field.Name[1..], BindingFlags.Public | BindingFlags.Instance);
            return property?.GetCustomAttribute<JsonPropertyAttribute>() != null ? property : null;
        }

        protected override string ResolvePropertyName(string propertyName) =>
            Renamed.GetValueOrDefault(propertyName, propertyName);
    }
}
