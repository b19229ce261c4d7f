using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Json;

namespace Tandrel.Engine.Storage;

/// <summary>
/// The one reader and writer of the JSON files the player keeps (saves, settings), so that what is
/// written always reads back: both keep to the same nesting limit, the reader takes only valid UTF-8
/// and finite numbers, and the writer refuses what the reader would refuse instead of writing it.
/// </summary>
public static class StoredJson
{
    /// <summary>Game documents may nest containers this deep.</summary>
    public const int DocumentMaxDepth = 256;

    /// <summary>
    /// Containers nested deeper than this are refused, read or written. Saves carry records of the game
    /// document a few levels down (gallery entries, saved tables), so stored files allow a margin above
    /// what a document may nest: a game that reads never makes a save that cannot be written.
    /// </summary>
    public const int MaxDepth = DocumentMaxDepth + 16;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The value held by the file's bytes; nothing for an empty or blank file.</summary>
    public static JToken? Read(byte[] bytes)
    {
        string text;
        try
        {
            var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            throw new StoredJsonException("the file is not valid UTF-8 text");
        }
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            // Strictly JSON (no comments, no invented values); texts that look like dates stay texts.
            using var reader = StrictJson.CreateReader(new StringReader(text), StrictJsonOptions.Stored, out var checker);
            reader.MaxDepth = MaxDepth;
            var value = JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Ignore });
            checker.CheckToEnd();
            if (FirstNonFinite(value) is { } path)
                throw new StoredJsonException($"the number at {Describe(path)} is not finite");
            return value;
        }
        catch (JsonException e)
        {
            throw new StoredJsonException(e.Message.TrimEnd('.'));
        }
    }

    /// <summary>The indented text of the value; refused when it could not be read back.</summary>
    public static string Write(JToken value)
    {
        var depth = DepthOf(value);
        if (depth > MaxDepth)
            throw new StoredJsonException($"it nests {depth} levels deep, more than the {MaxDepth} it could be read back with");
        if (FirstNonFinite(value) is { } path)
            throw new StoredJsonException($"the number at {Describe(path)} is not finite");
        return value.ToString(Formatting.Indented);
    }

    /// <summary>Containers nested in the value: 0 for a plain value, 1 for an empty object.</summary>
    public static int DepthOf(JToken root)
    {
        var deepest = 0;
        var pending = new Stack<(JToken Token, int Depth)>();
        pending.Push((root, 0));
        while (pending.Count > 0)
        {
            var (token, depth) = pending.Pop();
            if (token is JProperty property)
            {
                pending.Push((property.Value, depth));
                continue;
            }
            if (token is not JContainer container)
                continue;
            deepest = Math.Max(deepest, depth + 1);
            foreach (var child in container.Children())
                pending.Push((child, depth + 1));
        }
        return deepest;
    }

    private static string? FirstNonFinite(JToken root)
    {
        var pending = new Stack<JToken>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var token = pending.Pop();
            if (token is JContainer container)
            {
                foreach (var child in container.Children())
                    pending.Push(child);
            }
            else if (token is JValue { Value: double d } && !double.IsFinite(d) || token is JValue { Value: float f } && !float.IsFinite(f))
            {
                return token.Path;
            }
        }
        return null;
    }

    private static string Describe(string path) => path.Length == 0 ? "the top" : path;
}
