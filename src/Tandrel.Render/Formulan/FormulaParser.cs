/*
 * Turns one formula text into an expression tree in a single pass, pulling tokens on demand.
 * ParseFormula reads the first token and descends through one method per precedence level to
 * ParseAtom, each level combining what the tighter level returns. All methods share _token, the
 * current token, and _pos, the place in the text where reading resumes. Names are resolved against
 * the engine while parsing, so its functions, variables and data context must be in place
 * beforehand. The parser is a mutable struct: a copy would advance on its own, so it has to be
 * used through one variable.
 */
using System.Globalization;

namespace Render.Formulan;

/// <summary>
/// Tokenizer and recursive-descent parser for one formula text. Precedence from loosest to
/// tightest: comparisons, + and -, * / and \, ^, a sign, atoms; every binary level associates to
/// the left (2^3^2 is 64) and a sign binds to its atom only (-2^2 is 4).
/// </summary>
internal struct FormulaParser
{
    /// <summary>
    /// Stops at 1e22, the largest power of ten a double holds exactly; ReadNumber's direct division
    /// depends on that.
    /// </summary>
    private static readonly double[] PowersOfTen =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    /// <summary>
    /// Typed GROUP so that the operator loops stop at it and ParseAtom reports a missing
    /// expression, as for "1+".
    /// </summary>
    private static readonly Token EndToken = new(TKID.END, TKTYPE.GROUP, null);

    private readonly Formulan _engine;
    private readonly string _text;
    private readonly CultureInfo _culture;
    private readonly string _idChars;
    private readonly char _decimalSeparator;
    private readonly char _listSeparator;
    private readonly char _percentSign;
    /// <summary>
    /// Normally just past _token. While a number or name is being read it still marks the start of
    /// that token.
    /// </summary>
    private int _pos;
    /// <summary>
    /// Levels of ParseComparison now open. It is not restored when parsing throws, so a parser that
    /// failed cannot be reused.
    /// </summary>
    private int _nesting;
    private Token _token;
    /// <summary>
    /// Belongs to the latest identifier token and is null if that name is no function. Other tokens
    /// leave it untouched, so it means something only while _token is an identifier.
    /// </summary>
    private FunctionDefinition? _tokenFunction;

    public FormulaParser(Formulan engine, string text)
    {
        _engine = engine;
        _text = text;
        _culture = engine.CultureInfo;
        _idChars = engine.IdentifierChars;
        _decimalSeparator = engine.DecimalSeparator;
        _listSeparator = engine.ListSeparator;
        _percentSign = engine.PercentSign;
    }

    public Expression ParseFormula()
    {
        // One "=" is dropped, and only as the very first character. After a blank it is read as a
        // comparison operator and fails for want of a left operand.
        if (_text.Length > 0 && _text[0] == '=')
        {
            _pos = 1;
        }

        NextToken();
        Expression expression = ParseComparison();
        // Catches leftovers such as the second number in "1 2" or the parenthesis in "1)".
        if (_token.ID != TKID.END)
        {
            throw Fail(FormulanMessages.SyntaxError);
        }

        return expression;
    }

    /// <summary>
    /// Position is where reading had got to, which for grammar errors is usually just after the
    /// offending token.
    /// </summary>
    private readonly FormulanException Fail(string message) => new(message) { Position = _pos };

    // ---- grammar ---------------------------------------------------------------------------

    private Expression ParseComparison()
    {
        // Every parenthesis and argument list comes through here: bounding it bounds the recursion.
        if (++_nesting > Formulan.MaxNestingDepth)
        {
            throw Fail(FormulanMessages.SyntaxError);
        }

        // A literal argument or operand is read here, so that one standing alone, as most do, skips the
        // walk down the operator levels; the levels still take it as their first operand otherwise.
        Expression? first = null;
        if (_token.Type == TKTYPE.LITERAL)
        {
            first = new Expression(_token);
            NextToken();
            // Anything but a binary operator ends the expression here. Whether that token is
            // allowed is for the caller to check, be it ")", a list separator or the end.
            if (_token.Type is not (TKTYPE.COMPARE or TKTYPE.ADDSUB or TKTYPE.MULDIV or TKTYPE.POWER))
            {
                _nesting--;
                return first;
            }
        }

        Expression left = ParseAdditive(first);
        // Chained comparisons compare a truth value next: 1<2<3 is (1<2)<3, where 3 is converted
        // to true, and true<true is false.
        while (_token.Type == TKTYPE.COMPARE)
        {
            Token op = _token;
            NextToken();
            left = Binary(op, left, ParseAdditive());
        }

        _nesting--;
        return left;
    }

    /// <summary>
    /// When first is given, the current token must already be the one after it; the same holds for
    /// the two levels below.
    /// </summary>
    private Expression ParseAdditive(Expression? first = null)
    {
        Expression left = ParseMultiplicative(first);
        // Looping rather than recursing on the right operand makes 10-4-3 equal 3, not 9.
        while (_token.Type == TKTYPE.ADDSUB)
        {
            Token op = _token;
            NextToken();
            left = Binary(op, left, ParseMultiplicative());
        }

        return left;
    }

    private Expression ParseMultiplicative(Expression? first = null)
    {
        Expression left = ParsePower(first);
        while (_token.Type == TKTYPE.MULDIV)
        {
            Token op = _token;
            NextToken();
            left = Binary(op, left, ParsePower());
        }

        return left;
    }

    /// <summary>The power level; <paramref name="first"/> is a first operand read already.</summary>
    private Expression ParsePower(Expression? first = null)
    {
        // A first operand is a bare literal without a sign, so ParseUnary can be skipped.
        Expression left = first ?? ParseUnary();
        while (_token.Type == TKTYPE.POWER)
        {
            Token op = _token;
            NextToken();
            // The exponent goes through ParseUnary, which is what allows 2^-3.
            left = Binary(op, left, ParseUnary());
        }

        return left;
    }

    private Expression ParseUnary()
    {
        if (_token.ID is TKID.ADD or TKID.SUB)
        {
            Token sign = _token;
            NextToken();
            // Calls ParseAtom and not itself, so a second sign, as in --2, is a syntax error.
            return Bounded(new UnaryExpression(sign, ParseAtom()));
        }

        return ParseAtom();
    }

    private Expression Binary(Token op, Expression left, Expression right) =>
        Bounded(new BinaryExpression(op, left, right, _culture));

    // Long operator chains do not recurse while parsing but make the tree deep, and evaluating
    // recurses along it.
    private readonly Expression Bounded(Expression expression) =>
        expression.Depth > Formulan.MaxNestingDepth ? throw Fail(FormulanMessages.SyntaxError) : expression;

    /// <summary>
    /// Expects the atom's first token as current and leaves the token after the atom as current.
    /// </summary>
    private Expression ParseAtom()
    {
        Expression atom;
        switch (_token.Type)
        {
            case TKTYPE.GROUP:
                // A ")", a list separator, a period or the end stands where a value should be, as
                // in "()" or "F(1,)".
                if (_token.ID != TKID.OPEN)
                {
                    throw Fail(FormulanMessages.ExpressionExpected);
                }

                NextToken();
                atom = ParseComparison();
                if (_token.ID != TKID.CLOSE)
                {
                    throw Fail(FormulanMessages.UnbalancedParenthesis);
                }

                break;

            case TKTYPE.LITERAL:
                atom = new Expression(_token);
                break;

            case TKTYPE.IDENTIFIER:
                atom = ParseIdentifier();
                break;

            default:
                throw Fail(FormulanMessages.SyntaxError);
        }

        // Every branch above stops on the last token of its atom: the literal, the name or the
        // closing parenthesis. This one call moves past it, so a new branch must not advance
        // further itself.
        NextToken();
        return atom;
    }

    /// <summary>
    /// Tries a function, then a variable, then an external object, then a path on the data context.
    /// The first match wins, so a function hides a variable of the same name. Must end on the last
    /// token of the atom, as ParseAtom advances afterwards.
    /// </summary>
    private Expression ParseIdentifier()
    {
        string name = (string)_token.Value!;
        if (_tokenFunction is { } function)
        {
            Expression[]? parms = ParseArguments();
            int count = parms?.Length ?? 0;
            if (count < function.ParmMin)
            {
                throw Fail(FormulanMessages.TooFewParameters);
            }

            // A negative ParmMax means no upper limit.
            if (function.ParmMax >= 0 && count > function.ParmMax)
            {
                throw Fail(FormulanMessages.TooManyParameters);
            }

            return Bounded(new FunctionExpression(name, function, parms));
        }

        if (_engine.Variables.ContainsKey(name))
        {
            return new VariableExpression(_engine.Variables, name);
        }

        object? external;
        try
        {
            // This calls the host, whose own exceptions are wrapped so that callers see a
            // FormulanException with the name in it.
            external = _engine.GetExternalObject(name);
        }
        catch (Exception ex) when (ex is not FormulanException)
        {
            throw new FormulanException($"{name}: {ex.Message}", ex);
        }

        if (external is not null)
        {
            return new XObjectExpression(name, external);
        }

        // Without a data context at parse time an unknown name is an error. With one, it is
        // accepted unchecked and a missing member shows only on evaluation.
        if (_engine.DataContext is null)
        {
            throw Fail(FormulanMessages.UnexpectedIdentifier);
        }

        var steps = new List<BindingInfo> { new(name, ParseArguments()) };
        while (true)
        {
            // Looks one token ahead for a period. If there is none, position and token go back to
            // the end of the path, because ParseAtom will read that next token again.
            int pos = _pos;
            Token token = _token;
            NextToken();
            if (_token.ID != TKID.PERIOD)
            {
                _pos = pos;
                _token = token;
                break;
            }

            NextToken();
            // Only the type is tested, so a member may share its name with a function.
            if (_token.Type != TKTYPE.IDENTIFIER)
            {
                throw Fail(FormulanMessages.IdentifierExpectedAfterPeriod);
            }

            steps.Add(new BindingInfo((string)_token.Value!, ParseArguments()));
        }

        return new BindingExpression(_engine, steps, _culture);
    }

    /// <summary>
    /// The argument list after a name: null when no "(" follows (so PI and PI() are the same call),
    /// empty for "()". Leaves ")" as the current token.
    /// </summary>
    private Expression[]? ParseArguments()
    {
        // Peeks with a local position so that the name stays the current token when no "("
        // follows.
        int pos = _pos;
        while (pos < _text.Length && _text[pos] <= ' ')
        {
            pos++;
        }

        if (pos >= _text.Length || _text[pos] != '(')
        {
            return null;
        }

        _pos = pos + 1;
        NextToken();
        if (_token.ID == TKID.CLOSE)
        {
            return [];
        }

        Expression first = ParseComparison();
        if (_token.ID == TKID.CLOSE)
        {
            return [first];
        }

        // Grown by hand so the usual short list costs one array, not a list and its copy.
        var parms = new Expression[4];
        parms[0] = first;
        int count = 1;
        while (_token.ID == TKID.COMMA)
        {
            NextToken();
            // Doubles from 4 to 8 and so on; five arguments grow the array to 8, and the trim
            // below cuts it to 5.
            if (count == parms.Length)
            {
                Array.Resize(ref parms, count * 2);
            }

            parms[count++] = ParseComparison();
            if (_token.ID == TKID.CLOSE)
            {
                // The length must equal the number of arguments, since ParseIdentifier checks it
                // against the function's limits.
                if (count != parms.Length)
                {
                    Array.Resize(ref parms, count);
                }

                return parms;
            }
        }

        // Reached when an argument is followed by neither a separator nor ")", as in "F(1 2)" or
        // "F(1".
        throw Fail(FormulanMessages.SyntaxError);
    }

    // ---- tokenizer -------------------------------------------------------------------------

    private void NextToken()
    {
        string text = _text;
        int pos = _pos;
        while (pos < text.Length && text[pos] <= ' ')
        {
            pos++;
        }

        if (pos >= text.Length)
        {
            _pos = pos;
            _token = EndToken;
            return;
        }

        char c = text[pos];
        _pos = pos;
        if (char.IsAsciiLetter(c) || c == '_')
        {
            ReadIdentifier();
            return;
        }

        // A decimal separator starts a number only if a digit follows: with a point as separator,
        // .5 is a number while the point in .Total is a path period.
        if (char.IsAsciiDigit(c) || (c == _decimalSeparator && pos + 1 < text.Length && char.IsAsciiDigit(text[pos + 1])))
        {
            ReadNumber();
            return;
        }

        if (c == _listSeparator)
        {
            _pos = pos + 1;
            _token = new Token(TKID.COMMA, TKTYPE.GROUP, null);
            return;
        }

        char next = pos + 1 < text.Length ? text[pos + 1] : '\0';
        // Steps past the character before the switch; two-character operators step once more. The
        // two must touch, so "> =" is read as two operators.
        _pos = pos + 1;
        switch (c)
        {
            case '+': _token = new Token(TKID.ADD, TKTYPE.ADDSUB, null); return;
            case '-': _token = new Token(TKID.SUB, TKTYPE.ADDSUB, null); return;
            case '(': _token = new Token(TKID.OPEN, TKTYPE.GROUP, null); return;
            case ')': _token = new Token(TKID.CLOSE, TKTYPE.GROUP, null); return;
            case '*': _token = new Token(TKID.MUL, TKTYPE.MULDIV, null); return;
            case '.': _token = new Token(TKID.PERIOD, TKTYPE.GROUP, null); return;
            case '/': _token = new Token(TKID.DIV, TKTYPE.MULDIV, null); return;
            case '\\': _token = new Token(TKID.DIVINT, TKTYPE.MULDIV, null); return;
            case '=': _token = new Token(TKID.EQ, TKTYPE.COMPARE, null); return;
            case '^': _token = new Token(TKID.POWER, TKTYPE.POWER, null); return;
            case '>':
                if (next == '=')
                {
                    _pos++;
                    _token = new Token(TKID.GE, TKTYPE.COMPARE, null);
                }
                else
                {
                    _token = new Token(TKID.GT, TKTYPE.COMPARE, null);
                }

                return;
            case '<':
                if (next is '>' or '=')
                {
                    _pos++;
                    _token = new Token(next == '>' ? TKID.NE : TKID.LE, TKTYPE.COMPARE, null);
                }
                else
                {
                    _token = new Token(TKID.LT, TKTYPE.COMPARE, null);
                }

                return;
            case '"':
                ReadString();
                return;
            case '#':
                ReadDate();
                return;
            default:
                // Extra identifier characters start a name only where nothing else is meant: a
                // digit, a separator or a symbol keeps its own meaning at the start of a token.
                if (_idChars.Length > 0 && _idChars.Contains(c))
                {
                    // Steps back because ReadIdentifier expects _pos on the first character of the
                    // name.
                    _pos = pos;
                    ReadIdentifier();
                    return;
                }

                throw Fail(FormulanMessages.IdentifierExpected);
        }
    }

    private readonly bool IsIdentifierPart(char c) =>
        char.IsAsciiLetterOrDigit(c) || c == '_' || (_idChars.Length > 0 && _idChars.Contains(c));

    private void ReadIdentifier()
    {
        int start = _pos;
        // The caller has already accepted the first character, so the scan starts at the second.
        int end = start + 1;
        while (end < _text.Length && IsIdentifierPart(_text[end]))
        {
            end++;
        }

        _pos = end;
        ReadOnlySpan<char> name = _text.AsSpan(start, end - start);

        // A function name is looked up without allocating: the token takes the table's own key.
        if (_engine.FunctionLookup.TryGetValue(name, out string? key, out FunctionDefinition? function))
        {
            _tokenFunction = function;
            _token = new Token(TKID.ATOM, TKTYPE.IDENTIFIER, key);
        }
        else
        {
            // Must be cleared, or a plain name read after a function name would be parsed as a
            // call to that function.
            _tokenFunction = null;
            _token = new Token(TKID.ATOM, TKTYPE.IDENTIFIER, name.ToString());
        }
    }

    private void ReadNumber()
    {
        string text = _text;
        int start = _pos;
        int pos = start;
        long mantissa = 0;
        int significantDigits = 0;
        int fractionDigits = 0;
        bool inFraction = false;
        for (; pos < text.Length; pos++)
        {
            char c = text[pos];
            if (char.IsAsciiDigit(c))
            {
                // Leading zeros do not count as significant: 0.05 has one significant digit,
                // mantissa 5 and two fraction digits, giving 5/100.
                if (mantissa != 0 || c != '0')
                {
                    significantDigits++;
                }

                // Eighteen digits always fit in a long. Later digits are still counted but not
                // added, and such a number is parsed from its text below instead.
                if (significantDigits <= 18)
                {
                    mantissa = (mantissa * 10) + (c - '0');
                }

                if (inFraction)
                {
                    fractionDigits++;
                }
            }
            else if (c == _decimalSeparator && !inFraction)
            {
                inFraction = true;
            }
            else
            {
                break;
            }
        }

        double value;
        // The exponent is only scanned here; the whole text, mantissa included, goes to the
        // platform parser. That parser uses _culture, so it relies on _decimalSeparator being the
        // separator of that culture.
        if (pos < text.Length && text[pos] is 'e' or 'E')
        {
            pos++;
            if (pos < text.Length && text[pos] is '+' or '-')
            {
                pos++;
            }

            while (pos < text.Length && char.IsAsciiDigit(text[pos]))
            {
                pos++;
            }

            value = ParseNumberText(text.AsSpan(start, pos - start), NumberStyles.Any);
        }
        else if (significantDigits <= 15 && fractionDigits < PowersOfTen.Length)
        {
            // Both operands are exact, so the one division rounds correctly.
            value = mantissa / PowersOfTen[fractionDigits];
        }
        else
        {
            value = ParseNumberText(text.AsSpan(start, pos - start), NumberStyles.AllowDecimalPoint);
        }

        // The sign must touch the number: 50% is the literal 0.5.
        if (pos < text.Length && text[pos] == _percentSign)
        {
            pos++;
            value /= 100;
        }

        _pos = pos;
        _token = new Token(TKID.ATOM, TKTYPE.LITERAL, value);
    }

    private readonly double ParseNumberText(ReadOnlySpan<char> number, NumberStyles styles)
    {
        if (double.TryParse(number, styles, _culture, out double value))
        {
            return value;
        }

        // _pos has not moved yet, so the error points at the start of the number.
        throw Fail($"Invalid number \"{number}\".");
    }

    private void ReadString()
    {
        // _pos is just past the opening quote.
        string text = _text;
        int start = _pos;
        int close = text.IndexOf('"', start);
        if (close < 0)
        {
            throw Fail(FormulanMessages.FinalQuoteMissing);
        }

        string value;
        // No doubled quote follows, so the text is one slice and needs no builder. An empty text
        // "" also ends here, with length 0.
        if (close + 1 >= text.Length || text[close + 1] != '"')
        {
            value = text.Substring(start, close - start);
        }
        else
        {
            var builder = new System.Text.StringBuilder();
            while (true)
            {
                builder.Append(text, start, close - start);
                // Two quotes in a row stand for one: "a""b" appends a and a quote, restarts after
                // the pair, then appends b and stops at the closing quote.
                if (close + 1 < text.Length && text[close + 1] == '"')
                {
                    builder.Append('"');
                    start = close + 2;
                    close = text.IndexOf('"', start);
                    if (close < 0)
                    {
                        throw Fail(FormulanMessages.FinalQuoteMissing);
                    }

                    continue;
                }

                break;
            }

            value = builder.ToString();
        }

        // Resumes after the closing quote, which is not part of the value.
        _pos = close + 1;
        _token = new Token(TKID.ATOM, TKTYPE.LITERAL, value);
    }

    private void ReadDate()
    {
        // _pos is just past the opening "#".
        int close = _text.IndexOf('#', _pos);
        if (close < 0)
        {
            throw Fail(FormulanMessages.FinalDateDelimiterMissing);
        }

        ReadOnlySpan<char> date = _text.AsSpan(_pos, close - _pos);
        // Parsed once with the engine's culture, which settles the order of day and month; the
        // literal then holds a DateTime and no longer depends on culture.
        if (!DateTime.TryParse(date, _culture, DateTimeStyles.None, out DateTime value))
        {
            throw Fail($"Invalid date \"{date}\".");
        }

        _pos = close + 1;
        _token = new Token(TKID.ATOM, TKTYPE.LITERAL, value);
    }
}
