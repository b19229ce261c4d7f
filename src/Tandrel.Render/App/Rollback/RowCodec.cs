using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.Database;

namespace Render.App.Rollback;

/// <summary>
/// Turns table rows into compact UTF-8 JSON and back, value for value: texts that look like dates stay
/// texts and numbers keep their kind, as a saved file would give them back. A row that serialises to
/// the same bytes as a row of the point before reuses that array, so a long history of mostly
/// unchanged tables costs little more than one copy of them.
/// </summary>
public sealed class RowCodec
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly MemoryStream _buffer = new();
    private readonly StreamWriter _text;

    // The rows one call saw, before they replace the caller's known rows: kept for the next call.
    private readonly Dictionary<DbRow, byte[]> _seen = new(ReferenceEqualityComparer.Instance);

    public RowCodec()
    {
        _text = new StreamWriter(_buffer, Utf8, bufferSize: 1024, leaveOpen: true);
    }

    /// <summary>
    /// The rows as bytes. A row equal to the same row of <paramref name="before"/>, or to the next one
    /// (the dialogue log drops its oldest entry when full), takes that row's array.
    /// </summary>
    /// <param name="known">
    /// Rows known to be unchanged since they were encoded, with their bytes: they are not encoded again.
    /// The rows of this call replace what it held.
    /// </param>
    public byte[][] Encode(IReadOnlyList<DbRow?> rows, byte[][]? before, Dictionary<DbRow, byte[]>? known = null)
    {
        var encoded = new byte[rows.Count][];
        var seen = known == null ? null : _seen;
        seen?.Clear();
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row != null && known != null && known.TryGetValue(row, out var same))
            {
                encoded[i] = same;
            }
            else
            {
                var bytes = EncodeRow(row);
                encoded[i] = SharedWith(bytes, before, i) ?? SharedWith(bytes, before, i + 1) ?? bytes.ToArray();
            }
            if (row != null)
                seen?.TryAdd(row, encoded[i]);
        }
        if (known != null)
        {
            known.Clear();
            foreach (var (row, bytes) in seen!)
                known.Add(row, bytes);
            seen.Clear();
        }
        return encoded;
    }

    /// <summary>Fresh rows from their bytes; each call makes new objects, so the restored tables share nothing with the history.</summary>
    public static List<DbRow> Decode(byte[][] rows)
    {
        var decoded = new List<DbRow>(rows.Length);
        foreach (var bytes in rows)
        {
            using var reader = new JsonTextReader(new StreamReader(new MemoryStream(bytes, writable: false), Utf8))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = null,
            };
            // A table may hold an empty slot; it comes back as one.
            if (JToken.Load(reader) is not JObject fields)
            {
                decoded.Add(null!);
                continue;
            }
            var row = new DbRow();
            foreach (var property in fields.Properties())
                row[property.Name] = property.Value;
            decoded.Add(row);
        }
        return decoded;
    }

    private ReadOnlySpan<byte> EncodeRow(DbRow? row)
    {
        _buffer.SetLength(0);
        using (var writer = new JsonTextWriter(_text) { CloseOutput = false, Formatting = Formatting.None })
        {
            if (row == null)
            {
                writer.WriteNull();
                writer.Flush();
                _text.Flush();
                return _buffer.GetBuffer().AsSpan(0, (int)_buffer.Length);
            }
            writer.WriteStartObject();
            foreach (var (key, value) in row)
            {
                writer.WritePropertyName(key);
                if (value == null)
                    writer.WriteNull();
                else
                    value.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        _text.Flush();
        return _buffer.GetBuffer().AsSpan(0, (int)_buffer.Length);
    }

    private static byte[]? SharedWith(ReadOnlySpan<byte> bytes, byte[][]? before, int index) =>
        before != null && index < before.Length && bytes.SequenceEqual(before[index]) ? before[index] : null;
}
