/*
 * Checks JSON while another reader consumes it: each Read takes characters from the inner reader,
 * runs them through a state machine and hands them on. Count moves the line and position, then
 * Step moves the state, with a stack of open containers telling objects from lists. When the inner
 * reader runs dry, Finish decides whether the text may end there. A block is checked before it is
 * returned, so a fault surfaces before the caller sees that block. Text that is not read is not
 * checked, so a caller that stops early must call CheckToEnd.
 */
using System.Buffers;
using System.Globalization;

namespace Tandrel.Engine.Json;

/// <summary>
/// Passes text through unchanged while checking, character by character, that it is one JSON value as
/// RFC 8259 defines it; the JSON library's own reader is lenient (it invents a null for "[1,,2]", reads
/// single quotes, hex numbers, NaN). The first fault throws a <see cref="StrictJsonException"/> with its
/// line and position. One pass, constant work per character, memory bounded by the nesting depth.
/// A leading byte-order mark is skipped over. The inner reader stays the caller's to dispose.
/// </summary>
public sealed class StrictJsonTextReader : TextReader
{
    /// <summary>Notes beyond this many are counted, not kept.</summary>
    public const int MaxNotes = 100;

    /// <summary>What ends a run of ordinary characters in a text: its closing quote, an escape, a control character.</summary>
    private static readonly SearchValues<char> TextSpecials = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    private readonly TextReader _inner;
    private readonly bool _lenient;
    private readonly List<StrictJsonNote> _notes = new();

    // Open containers, innermost last: true for an object, false for a list.
    private readonly List<bool> _open = new();

    private State _state = State.Start;
    private State _afterComment;
    /// <summary>
    /// Tells EndString whether the closing quote ends a key, which needs ':' next, or a value. It
    /// must be set wherever a text begins.
    /// </summary>
    private bool _keyString;
    private int _hexLeft;
    private string _literal = "";
    private int _literalAt;
    private int _line = 1;
    /// <summary>
    /// Line and 1-based position of the character being checked, taken before a line break moves
    /// _line and _position on; Fault reports these.
    /// </summary>
    private int _charLine = 1;
    private int _charPosition;
    /// <summary>
    /// Characters passed so far on the current line, so 0 just after a line break.
    /// </summary>
    private int _position;
    private bool _lastWasCarriageReturn;
    private bool _firstChar = true;
    /// <summary>
    /// Where the latest comma stood. A trailing comma shows only at the closing bracket, yet is
    /// reported at the comma: "[1, ]" gives position 3, not 5.
    /// </summary>
    private int _commaLine;
    private int _commaPosition;
    private bool _finished;

    public StrictJsonTextReader(TextReader inner, StrictJsonOptions options)
    {
        _inner = inner;
        _lenient = options.AllowCommentsAndTrailingCommas;
    }

    /// <summary>The states up to <see cref="End"/> lie between values, where spaces and tabs are skipped.</summary>
    private enum State
    {
        Start,
        /// <summary>
        /// Follows ':' or ','. Inside a list a ']' here therefore means a trailing comma, while
        /// ValueOrListEnd, set by '[', lets an empty list close. Key and KeyOrObjectEnd split
        /// objects the same way.
        /// </summary>
        Value,
        ValueOrListEnd,
        Key,
        KeyOrObjectEnd,
        Colon,
        AfterValue,
        /// <summary>
        /// PlainRun compares against this member, so the order matters: a new state belongs above
        /// it only if spaces and tabs mean nothing there.
        /// </summary>
        End,
        String,
        Escape,
        Hex,
        Minus,
        Zero,
        Integer,
        Dot,
        Fraction,
        Exponent,
        ExponentSign,
        ExponentDigits,
        Literal,
        CommentStart,
        LineComment,
        BlockComment,
        BlockCommentStar,
    }

    /// <summary>The comments and trailing commas let through, in order (at most <see cref="MaxNotes"/>).</summary>
    public IReadOnlyList<StrictJsonNote> Notes => _notes;

    /// <summary>How many comments and trailing commas were let through, kept or not.</summary>
    public int NoteCount { get; private set; }

    public override int Read()
    {
        var c = _inner.Read();
        // The mark is dropped before Feed, so it neither takes up a position nor reaches the
        // caller.
        if (_firstChar && c == '\uFEFF')
            c = _inner.Read();
        _firstChar = false;
        if (c < 0)
            Finish();
        else
            Feed((char)c);
        return c;
    }

    public override int Read(char[] buffer, int index, int count) => Read(buffer.AsSpan(index, count));

    public override int Read(Span<char> buffer)
    {
        var read = _inner.Read(buffer);
        if (_firstChar && read > 0)
        {
            _firstChar = false;
            if (buffer[0] == '\uFEFF')
            {
                // The mark is no part of the text: the JSON library would take it for a stray character.
                buffer[1..read].CopyTo(buffer);
                // If the mark was the whole block, returning 0 would tell the caller that the text
                // is over, so another block is read. _firstChar is already false, so this happens
                // once at most.
                read--;
                if (read == 0)
                    return Read(buffer);
            }
        }
        // An empty buffer also yields 0 although text may remain, so only a 0 for a buffer with
        // room counts as the end.
        if (read == 0 && buffer.Length > 0)
            Finish();
        var i = 0;
        while (i < read)
        {
            var run = PlainRun(buffer[i..read]);
            if (run > 0)
            {
                // None of these characters changes the state or ends a line: only the position moves.
                _position += run;
                // Leaves what Count would leave after the last character of the run: from position
                // 4, a run of 3 sets both positions to 7.
                _charLine = _line;
                _charPosition = _position;
                _lastWasCarriageReturn = false;
                i += run;
            }
            else
            {
                Feed(buffer[i++]);
            }
        }
        return read;
    }

    /// <summary>
    /// How many characters from the start of <paramref name="text"/> need no look one by one: the
    /// ordinary characters of a text, or spaces and tabs between values. Most of a document is either.
    /// </summary>
    private int PlainRun(ReadOnlySpan<char> text)
    {
        // The first character is looked at before the search: mostly it ends the run at once.
        var first = text[0];
        if (_state == State.String)
        {
            if (first is '"' or '\\' || first < ' ')
                return 0;
            var end = text.IndexOfAny(TextSpecials);
            return end < 0 ? text.Length : end;
        }
        // Line breaks are skipped between values too, but they have to go through Feed so that
        // Count moves the line.
        if (_state <= State.End && first is ' ' or '\t')
        {
            var end = text.IndexOfAnyExcept(' ', '\t');
            return end < 0 ? text.Length : end;
        }
        return 0;
    }

    /// <summary>Reads the rest to check it; for callers that only want to know whether the text is valid.</summary>
    public void CheckToEnd()
    {
        // Read does the checking, so the characters themselves are thrown away. It goes on from
        // wherever reading stopped, until the 0 on which Finish has run, or until a fault is
        // thrown.
        var buffer = new char[8192];
        while (Read(buffer, 0, buffer.Length) > 0)
        {
        }
    }

    private void Feed(char c)
    {
        // Counting comes first so that a fault thrown by Step names this character and not the one
        // before it.
        Count(c);
        Step(c);
    }

    private void Count(char c)
    {
        // A fault at a line break lies at the end of the line it ends.
        _charLine = _line;
        _charPosition = _position + 1;
        if (c == '\n')
        {
            // "\r\n" is one line break: the '\r' has already moved the line, so the '\n' after it
            // only resets the position. Either character alone moves the line by one.
            if (!_lastWasCarriageReturn)
                _line++;
            _position = 0;
        }
        else if (c == '\r')
        {
            _line++;
            _position = 0;
        }
        else
        {
            _position++;
        }
        _lastWasCarriageReturn = c == '\r';
    }

    private void Step(char c)
    {
        // These states lie inside a token or a comment, where a space or '/' must not be skipped
        // or start a comment. Each case returns, so only the states between values reach the white
        // space and comment handling below.
        switch (_state)
        {
            case State.String:
                if (c == '"')
                    EndString();
                else if (c == '\\')
                    _state = State.Escape;
                else if (c < 0x20)
                    throw Fault($"{Describe(c)} inside a text must be written as an escape");
                return;
            case State.Escape:
                if (c == 'u')
                {
                    // Only four hex digits are asked for; their value is neither decoded nor
                    // matched with a surrogate partner.
                    _hexLeft = 4;
                    _state = State.Hex;
                }
                else if (c is '"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't')
                    _state = State.String;
                else
                    throw Fault($"\\{Printable(c)} is not an escape (known: \\\" \\\\ \\/ \\b \\f \\n \\r \\t \\uXXXX)");
                return;
            case State.Hex:
                if (!char.IsAsciiHexDigit(c))
                    throw Fault($"\\u must be followed by four hex digits, found {Describe(c)}");
                if (--_hexLeft == 0)
                    _state = State.String;
                return;
            case State.Literal:
                // The message quotes the matched part and the odd character: for "nul1" it reads:
                // expected a value, found '1' in "nul1".
                if (c != _literal[_literalAt])
                    throw Fault($"expected a value, found {Describe(c)} in \"{_literal[.._literalAt]}{Printable(c)}\"");
                if (++_literalAt == _literal.Length)
                    _state = State.AfterValue;
                return;
            case State.Minus:
                if (c == '0')
                    _state = State.Zero;
                else if (char.IsAsciiDigit(c))
                    _state = State.Integer;
                else
                    throw Fault($"expected a digit after '-', found {Describe(c)}");
                return;
            case State.Zero:
                // A leading 0 stands alone: "0", "-0" and "0.5" pass, "01" faults here.
                if (char.IsAsciiDigit(c))
                    throw Fault("a number may not start with 0 followed by more digits");
                if (!ContinueNumber(c))
                    EndNumber(c);
                return;
            case State.Integer:
                if (!char.IsAsciiDigit(c) && !ContinueNumber(c))
                    EndNumber(c);
                return;
            case State.Dot:
                // Separate from Fraction so that at least one digit must follow the point: "1.5"
                // passes, "1.]" faults here.
                if (!char.IsAsciiDigit(c))
                    throw Fault($"expected a digit after the decimal point, found {Describe(c)}");
                _state = State.Fraction;
                return;
            case State.Fraction:
                if (char.IsAsciiDigit(c))
                    return;
                if (c is 'e' or 'E')
                    _state = State.Exponent;
                else
                    EndNumber(c);
                return;
            case State.Exponent:
                // Allows one sign at most and then insists on a digit: "1e5" and "1E-5" pass,
                // "1e+-5" faults in ExponentSign.
                if (c is '+' or '-')
                    _state = State.ExponentSign;
                else if (char.IsAsciiDigit(c))
                    _state = State.ExponentDigits;
                else
                    throw Fault($"expected the digits of an exponent, found {Describe(c)}");
                return;
            case State.ExponentSign:
                if (!char.IsAsciiDigit(c))
                    throw Fault($"expected the digits of an exponent, found {Describe(c)}");
                _state = State.ExponentDigits;
                return;
            case State.ExponentDigits:
                if (!char.IsAsciiDigit(c))
                    EndNumber(c);
                return;
            case State.CommentStart:
                if (c == '/')
                    _state = State.LineComment;
                else if (c == '*')
                    _state = State.BlockComment;
                else
                    throw Fault($"expected // or /* to start a comment, found {Describe(c)} after '/'");
                return;
            case State.LineComment:
                if (c is '\n' or '\r')
                    _state = _afterComment;
                return;
            case State.BlockComment:
                if (c == '*')
                    _state = State.BlockCommentStar;
                return;
            case State.BlockCommentStar:
                _state = c == '/' ? _afterComment : c == '*' ? State.BlockCommentStar : State.BlockComment;
                return;
        }

        if (c is ' ' or '\t' or '\n' or '\r')
            return;
        if (c == '/')
        {
            if (!_lenient)
                throw Fault("comments are not allowed in JSON");
            Note("a comment");
            _afterComment = _state;
            _state = State.CommentStart;
            return;
        }

        switch (_state)
        {
            case State.Start:
            case State.Value:
            case State.ValueOrListEnd:
                if (c == ']' && _state == State.ValueOrListEnd)
                    CloseContainer();
                else if (c == ']' && _state == State.Value && _open.Count > 0 && !_open[^1])
                    TrailingComma(c);
                else
                    BeginValue(c);
                return;
            case State.KeyOrObjectEnd:
            case State.Key:
                if (c == '"')
                {
                    _keyString = true;
                    _state = State.String;
                }
                else if (c == '}' && _state == State.KeyOrObjectEnd)
                    CloseContainer();
                else if (c == '}')
                    TrailingComma(c);
                else
                    throw Fault($"expected a key in double quotes, found {Describe(c)}");
                return;
            case State.Colon:
                if (c != ':')
                    throw Fault($"expected ':' after a key, found {Describe(c)}");
                _state = State.Value;
                return;
            case State.AfterValue:
                // The outermost value is complete, and white space and comments were dealt with
                // above, so this character is surplus. The second Step faults in End, as for the 2
                // in "1 2".
                if (_open.Count == 0)
                {
                    _state = State.End;
                    Step(c);
                    return;
                }
                var inObject = _open[^1];
                if (c == ',')
                {
                    _commaLine = _line;
                    _commaPosition = _position;
                    _state = inObject ? State.Key : State.Value;
                }
                else if (c == (inObject ? '}' : ']'))
                    CloseContainer();
                else
                    throw Fault(inObject
                        ? $"expected ',' or '}}' after a member of an object, found {Describe(c)}"
                        : $"expected ',' or ']' after an item of a list, found {Describe(c)}");
                return;
            case State.End:
                throw Fault("more content follows the end of the document");
        }
    }

    /// <summary>
    /// The first character alone decides the kind of value. A second comma, '+', '.', a single
    /// quote or the N of NaN has no case, which is how "[1,,2]" and "+1" are refused.
    /// </summary>
    private void BeginValue(char c)
    {
        switch (c)
        {
            case '{':
                _open.Add(true);
                _state = State.KeyOrObjectEnd;
                return;
            case '[':
                _open.Add(false);
                _state = State.ValueOrListEnd;
                return;
            case '"':
                _keyString = false;
                _state = State.String;
                return;
            case '-':
                _state = State.Minus;
                return;
            case '0':
                _state = State.Zero;
                return;
            case >= '1' and <= '9':
                _state = State.Integer;
                return;
            case 't':
                BeginLiteral("true");
                return;
            case 'f':
                BeginLiteral("false");
                return;
            case 'n':
                BeginLiteral("null");
                return;
            default:
                throw Fault($"expected a value, found {Describe(c)}");
        }
    }

    private void BeginLiteral(string literal)
    {
        _literal = literal;
        // BeginValue has already matched the first letter, so comparing goes on at index 1.
        _literalAt = 1;
        _state = State.Literal;
    }

    private void EndString()
    {
        if (_keyString)
            _state = State.Colon;
        else
            _state = State.AfterValue;
    }

    /// <summary>The '.' or exponent that may follow the whole part of a number.</summary>
    private bool ContinueNumber(char c)
    {
        if (c == '.')
            _state = State.Dot;
        else if (c is 'e' or 'E')
            _state = State.Exponent;
        else
            return false;
        return true;
    }

    /// <summary>A complete number ends at the first character that cannot continue it; that character is read anew.</summary>
    private void EndNumber(char c)
    {
        // The state changes first so that Step judges the character as one after a value: in
        // "[12]" the ']' closes the list. Step is called rather than Feed because the character
        // has already been counted.
        _state = State.AfterValue;
        if (char.IsAsciiLetter(c) || c is '.' or '+' or '-')
            throw Fault($"{Describe(c)} cannot follow a number");
        Step(c);
    }

    private void CloseContainer()
    {
        // Callers have checked that the innermost container is of the kind being closed, so the
        // list is not empty here. A closed container is itself a finished value of the one around
        // it, hence AfterValue.
        _open.RemoveAt(_open.Count - 1);
        _state = State.AfterValue;
    }

    private void TrailingComma(char close)
    {
        if (!_lenient)
            throw new StrictJsonException($"a comma may not stand before '{close}'", _commaLine, _commaPosition);
        // Once noted, the bracket closes the container as if the comma were not there.
        Note("a trailing comma", _commaLine, _commaPosition);
        CloseContainer();
    }

    private void Finish()
    {
        // A caller may ask for more after the end; the check runs only the first time.
        if (_finished)
            return;
        _finished = true;
        switch (_state)
        {
            // Nothing is owed when no container is open. Start is included, so blank text raises
            // no fault here.
            case State.Start or State.End or State.AfterValue when _open.Count == 0:
                return;
            // A number has no closing character, so it can still be open when the text ends: "12"
            // stops in Integer and is whole, while "1." stops in Dot and falls to the default
            // fault.
            case State.Zero or State.Integer or State.Fraction or State.ExponentDigits when _open.Count == 0:
                return;
            // The end of the text may stand in for the line break, provided the text could have
            // ended where the comment began: "1 // x" passes, "[1 // x" does not.
            case State.LineComment when _afterComment is State.Start or State.End || (_afterComment == State.AfterValue && _open.Count == 0):
                return;
            case State.String or State.Escape or State.Hex:
                throw FaultAtEnd("the document ends inside a text");
            case State.BlockComment or State.BlockCommentStar:
                throw FaultAtEnd("the document ends inside a comment");
            default:
                throw FaultAtEnd("the document ends before all objects and lists are closed");
        }
    }

    private void Note(string text) => Note(text, _charLine, _charPosition);

    private void Note(string text, int line, int position)
    {
        // Raised before the limit is tested, so a NoteCount above Notes.Count tells that some
        // notes were dropped.
        NoteCount++;
        if (_notes.Count < MaxNotes)
            _notes.Add(new StrictJsonNote(line, position, text));
    }

    private StrictJsonException Fault(string reason) => new(reason, _charLine, _charPosition);

    /// <summary>
    /// No character is being checked at the end, so the running position serves: that of the last
    /// character, or 0 after a line break.
    /// </summary>
    private StrictJsonException FaultAtEnd(string reason) => new(reason, _line, _position);

    /// <summary>
    /// Control characters would be invisible or break up the message, so they are given by code: a
    /// tab becomes "the control character U+0009".
    /// </summary>
    private static string Describe(char c) => c switch
    {
        < ' ' or '\u007F' => "the control character U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
        _ => $"'{c}'",
    };

    private static string Printable(char c) => c < ' ' || c == '\u007F' ? "U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) : c.ToString();
}
