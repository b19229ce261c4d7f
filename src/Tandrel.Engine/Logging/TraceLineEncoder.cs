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

    // A plain growing array: lines are short and many, so each write is an index, not a call.
    private byte[] _bytes = new byte[1024];
    private int _count;
    private bool _first;

    public ReadOnlyMemory<byte> Written => _bytes.AsMemory(0, _count);

    /// <summary>Starts a line behind what is written already (see <see cref="Clear"/>).</summary>
    public void Begin()
    {
        LineStart = _count;
        Raw((byte)'{');
        _first = true;
    }

    /// <summary>Starts a line with fields encoded before (the opening brace included).</summary>
    public void Begin(ReadOnlySpan<byte> opening)
    {
        LineStart = _count;
        Append(opening);
        _first = false;
    }

    /// <summary>Where the line being encoded starts in <see cref="Written"/>.</summary>
    public int LineStart { get; private set; }

    /// <summary>The current line so far.</summary>
    public ReadOnlySpan<byte> Line => _bytes.AsSpan(LineStart, _count - LineStart);

    public void Clear()
    {
        _count = 0;
        LineStart = 0;
    }

    /// <summary>Closes the object.</summary>
    public void End() => Raw((byte)'}');

    public void Append(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(GetSpan(bytes.Length));
        _count += bytes.Length;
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
        var span = GetSpan(20);
        Utf8Formatter.TryFormat(value, span, out var written);
        Advance(written);
    }

    public void Double(double value)
    {
        if (double.IsNaN(value) || double.IsInfinity(value))
        {
            String(value.ToString("R", CultureInfo.InvariantCulture));
            return;
        }
        var span = GetSpan(32);
        value.TryFormat(span, out var written, "R", CultureInfo.InvariantCulture);
        Advance(written);
        EnsureDecimalPlace(span[..written]);
    }

    public void Float(float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            String(value.ToString("R", CultureInfo.InvariantCulture));
            return;
        }
        var span = GetSpan(32);
        value.TryFormat(span, out var written, "R", CultureInfo.InvariantCulture);
        Advance(written);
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
        var span = GetSpan(6);
        span[0] = (byte)'\\';
        span[1] = (byte)'u';
        span[2] = Hex(c >> 12);
        span[3] = Hex(c >> 8);
        span[4] = Hex(c >> 4);
        span[5] = Hex(c);
        Advance(6);
    }

    private static byte Hex(int nibble)
    {
        nibble &= 0xF;
        return (byte)(nibble < 10 ? '0' + nibble : 'a' + nibble - 10);
    }

    private void Raw(byte b)
    {
        if (_count == _bytes.Length)
            Grow(1);
        _bytes[_count++] = b;
    }

    private void Ascii(string text)
    {
        var span = GetSpan(text.Length);
        for (var i = 0; i < text.Length; i++)
            span[i] = (byte)text[i];
        Advance(text.Length);
    }

    private void Utf8(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return;
        var span = GetSpan(3 * text.Length);
        // Most of a trace is ASCII: copied as such, and only other text goes through the encoder.
        if (System.Text.Ascii.FromUtf16(text, span, out var written) == OperationStatus.Done)
            _count += written;
        else
            _count += Encoding.UTF8.GetBytes(text, span);
    }

    private Span<byte> GetSpan(int size)
    {
        if (_bytes.Length - _count < size)
            Grow(size);
        return _bytes.AsSpan(_count);
    }

    private void Grow(int size) => Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _count + size));

    private void Advance(int count) => _count += count;
}
