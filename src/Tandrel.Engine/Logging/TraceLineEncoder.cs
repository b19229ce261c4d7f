using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tandrel.Engine.Logging;

/// <summary>
/// Builds one trace line as UTF-8 bytes, straight from the values: no JSON objects in between. The
/// bytes are those the trace has always had (Newtonsoft's compact form): strings escape '"', '\\',
/// control characters (\b \t \n \f \r by name, the rest as \u00xx) and U+0085, U+2028, U+2029, and
/// nothing else; doubles and floats are written round-trip with ".0" on whole numbers, NaN and the
/// infinities as strings.
/// </summary>
internal sealed class TraceLineEncoder
{
    // Control characters, the quote, the backslash and the three line breaks JavaScript does not allow in strings.
    private static readonly SearchValues<char> Escaped = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f\"\\\u0085\u2028\u2029");

    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private bool _first;

    public ReadOnlyMemory<byte> Written => _buffer.WrittenMemory;

    /// <summary>Starts a line behind what is written already (see <see cref="Clear"/>).</summary>
    public void Begin()
    {
        LineStart = _buffer.WrittenCount;
        Raw((byte)'{');
        _first = true;
    }

    /// <summary>Starts a line with fields encoded before (the opening brace included).</summary>
    public void Begin(ReadOnlySpan<byte> opening)
    {
        LineStart = _buffer.WrittenCount;
        Append(opening);
        _first = false;
    }

    /// <summary>Where the line being encoded starts in <see cref="Written"/>.</summary>
    public int LineStart { get; private set; }

    /// <summary>The current line so far.</summary>
    public ReadOnlySpan<byte> Line => _buffer.WrittenSpan[LineStart..];

    public void Clear()
    {
        _buffer.ResetWrittenCount();
        LineStart = 0;
    }

    /// <summary>Closes the object.</summary>
    public void End() => Raw((byte)'}');

    public void Append(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_buffer.GetSpan(bytes.Length));
        _buffer.Advance(bytes.Length);
    }

    /// <summary>A key given as its encoded form, quotes and colon included ("\"uuid\":"u8).</summary>
    public void Key(ReadOnlySpan<byte> encodedKey)
    {
        if (!_first)
            Raw((byte)',');
        _first = false;
        Append(encodedKey);
    }

    public void Key(string name)
    {
        if (!_first)
            Raw((byte)',');
        _first = false;
        String(name);
        Raw((byte)':');
    }

    public void String(string? value)
    {
        if (value == null)
        {
            Ascii("null");
            return;
        }
        Raw((byte)'"');
        var rest = value.AsSpan();
        int at;
        while ((at = rest.IndexOfAny(Escaped)) >= 0)
        {
            Utf8(rest[..at]);
            Escape(rest[at]);
            rest = rest[(at + 1)..];
        }
        Utf8(rest);
        Raw((byte)'"');
    }

    public void Integer(long value)
    {
        var span = _buffer.GetSpan(20);
        Utf8Formatter.TryFormat(value, span, out var written);
        _buffer.Advance(written);
    }

    public void Double(double value)
    {
        if (double.IsNaN(value) || double.IsInfinity(value))
        {
            String(value.ToString("R", CultureInfo.InvariantCulture));
            return;
        }
        var span = _buffer.GetSpan(32);
        value.TryFormat(span, out var written, "R", CultureInfo.InvariantCulture);
        _buffer.Advance(written);
        EnsureDecimalPlace(span[..written]);
    }

    public void Float(float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            String(value.ToString("R", CultureInfo.InvariantCulture));
            return;
        }
        var span = _buffer.GetSpan(32);
        value.TryFormat(span, out var written, "R", CultureInfo.InvariantCulture);
        _buffer.Advance(written);
        EnsureDecimalPlace(span[..written]);
    }

    /// <summary>A free JSON value, as it stands: nothing is copied.</summary>
    public void Token(JToken? token)
    {
        switch (token)
        {
            case null:
                Ascii("null");
                return;
            case JObject obj:
            {
                Raw((byte)'{');
                var first = true;
                foreach (var property in obj.Properties())
                {
                    if (!first)
                        Raw((byte)',');
                    first = false;
                    String(property.Name);
                    Raw((byte)':');
                    Token(property.Value);
                }
                Raw((byte)'}');
                return;
            }
            case JArray array:
            {
                Raw((byte)'[');
                for (var i = 0; i < array.Count; i++)
                {
                    if (i > 0)
                        Raw((byte)',');
                    Token(array[i]);
                }
                Raw((byte)']');
                return;
            }
            case JValue value:
                Value(value);
                return;
            default:
                // Comments, constructors and the like never come from the player; written as Newtonsoft would.
                Utf8(token.ToString(Formatting.None));
                return;
        }
    }

    private void Value(JValue value)
    {
        switch (value.Type)
        {
            case JTokenType.Null:
                Ascii("null");
                return;
            case JTokenType.Boolean:
                Ascii((bool)value.Value! ? "true" : "false");
                return;
            case JTokenType.String:
                String((string?)value.Value);
                return;
            case JTokenType.Integer:
                switch (value.Value)
                {
                    case int i:
                        Integer(i);
                        return;
                    case long l:
                        Integer(l);
                        return;
                    case BigInteger big:
                        Ascii(big.ToString(CultureInfo.InvariantCulture));
                        return;
                }
                break;
            case JTokenType.Float:
                switch (value.Value)
                {
                    case double d:
                        Double(d);
                        return;
                    case float f:
                        Float(f);
                        return;
                }
                break;
        }
        // Dates, decimals, guids, bytes, the odd integer type: rare in a trace, left to Newtonsoft.
        Utf8(value.ToString(Formatting.None));
    }

    private void EnsureDecimalPlace(Span<byte> number)
    {
        if (number.IndexOfAny((byte)'.', (byte)'E', (byte)'e') >= 0)
            return;
        Raw((byte)'.');
        Raw((byte)'0');
    }

    private void Escape(char c)
    {
        switch (c)
        {
            case '"': Ascii("\\\""); return;
            case '\\': Ascii("\\\\"); return;
            case '\b': Ascii("\\b"); return;
            case '\t': Ascii("\\t"); return;
            case '\n': Ascii("\\n"); return;
            case '\f': Ascii("\\f"); return;
            case '\r': Ascii("\\r"); return;
        }
        var span = _buffer.GetSpan(6);
        span[0] = (byte)'\\';
        span[1] = (byte)'u';
        span[2] = Hex(c >> 12);
        span[3] = Hex(c >> 8);
        span[4] = Hex(c >> 4);
        span[5] = Hex(c);
        _buffer.Advance(6);
    }

    private static byte Hex(int nibble)
    {
        nibble &= 0xF;
        return (byte)(nibble < 10 ? '0' + nibble : 'a' + nibble - 10);
    }

    private void Raw(byte b)
    {
        _buffer.GetSpan(1)[0] = b;
        _buffer.Advance(1);
    }

    private void Ascii(string text)
    {
        var span = _buffer.GetSpan(text.Length);
        for (var i = 0; i < text.Length; i++)
            span[i] = (byte)text[i];
        _buffer.Advance(text.Length);
    }

    private void Utf8(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return;
        var span = _buffer.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length));
        _buffer.Advance(Encoding.UTF8.GetBytes(text, span));
    }
}
