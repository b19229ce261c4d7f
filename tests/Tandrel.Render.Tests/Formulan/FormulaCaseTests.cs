/*
 * Pins down the formula language by example: a table pairs formula texts with the value or failure
 * message expected, and one theory parses and evaluates them on a new engine. Further theories
 * cover the comparison operators around equality and the numeric functions to a tolerance. The
 * last tests cover how deep a formula may go, through brackets, calls, signs and long operator
 * chains, and expect a syntax error from Parse when it goes too deep. No engine is shared between
 * test cases, so they can run in any order.
 */
using Render.Formulan;
using Engine = Render.Formulan.Formulan;

namespace Render.Tests.Formulan;

/// <summary>
/// The rows fix rules that a reader may not expect. Powers group from the left, so 2^3^2 is 8^2 =
/// 64, and a sign binds tighter than a power, so -2^2 is 4. The backslash divides and cuts towards
/// zero, so -7\2 is -3, yet 1\0 gives infinity instead of failing. ROUND sends halves to the even
/// neighbour, 2.5 to 2 and 3.5 to 4, while INT drops the fraction, -1.5 to -1. ATAN2 takes x before
/// y, so ATAN2(1,0) is 0 and ATAN2(0,1) is half of pi.
/// </summary>
public class FormulaCaseTests
{
    /// <summary>
    /// An expected value must have the exact type the engine returns: numbers are double, so a row
    /// needs 7d and not 7. In comparisons the left operand sets the kind: "10"&lt;9 compares texts
    /// and holds, while 10&lt;"9" compares numbers and does not. Dates count as days, 2024-01-02
    /// being 45293, and the time of day is added even before day zero, so 1899-12-29 06:00 is -1 +
    /// 0.25 = -0.75. Text positions start at 1; FIND accepts a start one past the end, 4 for "abc",
    /// and rejects 5.
    /// </summary>
    public static TheoryData<string, Outcome> Cases => new()
    {
        // precedence and associativity
        { "1+2*3", Outcome.Is(7d) },
        { "(1+2)*3", Outcome.Is(9d) },
        { "2^3^2", Outcome.Is(64d) },
        { "-2^2", Outcome.Is(4d) },
        { "2^-1", Outcome.Is(0.5d) },
        { "10-4-3", Outcome.Is(3d) },
        { "+2", Outcome.Is(2d) },
        { "-2+5", Outcome.Is(3d) },
        { "=1+2", Outcome.Is(3d) },
        { "  1 +\t2 ", Outcome.Is(3d) },
        // arithmetic
        { "7\\2", Outcome.Is(3d) },
        { "-7\\2", Outcome.Is(-3d) },
        { "1\\0", Outcome.Is(double.PositiveInfinity) },
        { "5000000000\\2", Outcome.Is(2500000000d) },
        { "10/4", Outcome.Is(2.5d) },
        { "1/0", Outcome.Is(double.PositiveInfinity) },
        { "0/0", Outcome.Is(double.NaN) },
        { "2^0.5", Outcome.Is(Math.Sqrt(2)) },
        { "1+TRUE", Outcome.Is(2d) },
        // number literals
        { "50%", Outcome.Is(0.5d) },
        { "1.5e3", Outcome.Is(1500d) },
        { "2.5E+1%", Outcome.Is(0.25d) },
        { "1e-2", Outcome.Is(0.01d) },
        { ".5", Outcome.Is(0.5d) },
        { "0.1+0.2", Outcome.Is(0.1 + 0.2) },
        { "12345678901234567890", Outcome.Is(12345678901234567890d) },
        { "0.30000000000000004441", Outcome.Is(0.30000000000000004441) },
        // comparisons and coercions
        { "1=\"1\"", Outcome.Is(true) },
        { "\"1\"=1", Outcome.Is(true) },
        { "\"abc\"=\"ABC\"", Outcome.Is(false) },
        { "\"abc\"=\"abc\"", Outcome.Is(true) },
        { "3>2", Outcome.Is(true) },
        { "1<>1", Outcome.Is(false) },
        { "2>=2", Outcome.Is(true) },
        { "1<=0", Outcome.Is(false) },
        { "TRUE=1", Outcome.Is(true) },
        { "#2024-01-02#=45293", Outcome.Is(true) },
        { "#2024-01-02#+1", Outcome.Is(45294d) },
        { "#2024-01-02#", Outcome.Is(new DateTime(2024, 1, 2)) },
        { "#1899-12-29 06:00#+0", Outcome.Is(-0.75d) },
        { "#1899-12-29 18:00#=-0.25", Outcome.Is(true) },
        { "#0050-01-01#+0<0", Outcome.Is(true) },
        { "TRUE=\"true\"", Outcome.Is(true) },
        { "FALSE=\"TRUE\"", Outcome.Is(false) },
        { "TRUE=\"1\"", Outcome.Is(true) },
        // texts
        { "\"a\"\"b\"", Outcome.Is("a\"b") },
        { "\"\"", Outcome.Is(string.Empty) },
        { "CONCATENATE(\"a\",1.5,TRUE)", Outcome.Is("a1.5True") },
        { "FIND(\"z\",\"abc\")", Outcome.Is(-1d) },
        { "FIND(\"b\",\"abc\")", Outcome.Is(2d) },
        { "FIND(\"b\",\"abcb\",3)", Outcome.Is(4d) },
        { "FIND(\"B\",\"abc\")", Outcome.Is(-1d) },
        { "SEARCH(\"B\",\"abc\")", Outcome.Is(2d) },
        { "MID(\"abcdef\",2,3)", Outcome.Is("bcd") },
        { "MID(\"abc\",5,3)", Outcome.Is(string.Empty) },
        { "PROPER(\"hello WORLD\")", Outcome.Is("Hello world") },
        { "LEFT(\"abc\")", Outcome.Is("a") },
        { "LEFT(\"abc\",9)", Outcome.Is("abc") },
        { "RIGHT(\"abc\",2)", Outcome.Is("bc") },
        { "LEN(\"abc\")", Outcome.Is(3d) },
        { "UPPER(\"aB\")", Outcome.Is("AB") },
        { "REPLACE(\"abcdef\",2,3,\"X\")", Outcome.Is("aXef") },
        { "REPT(\"ab\",3)", Outcome.Is("ababab") },
        { "SUBSTITUTE(\"a-b-c\",\"-\",\"+\")", Outcome.Is("a+b+c") },
        { "SUBSTITUTE(\"a-b-c\",\"-\",\"+\",2)", Outcome.Is("a-b+c") },
        { "SUBSTITUTE(\"a-b\",\"-\",\"+\",5)", Outcome.Is("a-b") },
        { "CHAR(65)", Outcome.Is("A") },
        { "CODE(\"A\")", Outcome.Is(65d) },
        { "TRIM(\"  x \")", Outcome.Is("x") },
        { "T(12)", Outcome.Is("12") },
        { "TEXT(3.14159,\"0.00\")", Outcome.Is("3.14") },
        { "VALUE(\"1,234.5\")", Outcome.Is(1234.5d) },
        // logic and maths
        { "IF(1>2,\"y\",\"n\")", Outcome.Is("n") },
        { "AND(1,0)", Outcome.Is(false) },
        { "OR(0,\"1\")", Outcome.Is(true) },
        { "NOT(0)", Outcome.Is(true) },
        { "TRUE", Outcome.Is(true) },
        { "FALSE()", Outcome.Is(false) },
        { "PI", Outcome.Is(Math.PI) },
        { "PI()", Outcome.Is(Math.PI) },
        { "ROUND(2.5)", Outcome.Is(2d) },
        { "ROUND(3.5)", Outcome.Is(4d) },
        { "ROUND(1.234,2)", Outcome.Is(1.23d) },
        { "ROUND(1.234,2,99)", Outcome.Is(1.23d) },
        { "INT(-1.5)", Outcome.Is(-1d) },
        { "INT(-2.5)", Outcome.Is(-2d) },
        { "ATAN2(1,0)", Outcome.Is(0d) },
        { "LOG(8,2)", Outcome.Is(3d) },
        { "LOG(100)", Outcome.Is(2d) },
        { "SUM(1,2,\"3\")", Outcome.Is(6d) },
        { "WEIGHTED(2,3)", Outcome.Is(6d) },
        { "SIGN(-3)", Outcome.Is(-1d) },
        { "RANDBETWEEN(4,4)", Outcome.Is(4d) },
        // truth values of arithmetic and numbers of comparisons
        { "IF(1-1,\"y\",\"n\")", Outcome.Is("n") },
        { "IF(3-1,\"y\",\"n\")", Outcome.Is("y") },
        { "(1<2)+1", Outcome.Is(2d) },
        { "(2<1)+1", Outcome.Is(1d) },
        { "2^4", Outcome.Is(16d) },
        { "3^3", Outcome.Is(27d) },
        { "5^1", Outcome.Is(5d) },
        { "5^0", Outcome.Is(1d) },
        // the right operand takes the left one's kind
        { "\"b\">\"a\"", Outcome.Is(true) },
        { "\"10\"<9", Outcome.Is(true) },
        { "10<\"9\"", Outcome.Is(false) },
        { "#2024-01-02#>#2024-01-01#", Outcome.Is(true) },
        { "#2024-01-02#=\"2024-01-02\"", Outcome.Is(true) },
        { "CONCATENATE(FALSE,\"\")", Outcome.Is("False") },
        // logic runs through every argument
        { "AND(1,1,1)", Outcome.Is(true) },
        { "OR(0,0,0)", Outcome.Is(false) },
        // edges of the text functions
        { "LOWER(\"aB\")", Outcome.Is("ab") },
        { "FIND(\"a\",\"abc\")", Outcome.Is(1d) },
        { "FIND(\"a\",\"abc\",4)", Outcome.Is(-1d) },
        { "LEFT(\"abc\",3)", Outcome.Is("abc") },
        { "LEFT(\"abc\",0)", Outcome.Is(string.Empty) },
        { "LEFT(\"abc\",2147483647)", Outcome.Is("abc") },
        { "RIGHT(\"abc\",3)", Outcome.Is("abc") },
        { "MID(\"abc\",1,0)", Outcome.Is(string.Empty) },
        { "MID(\"abc\",3,5)", Outcome.Is("c") },
        { "MID(\"abc\",2,1)", Outcome.Is("b") },
        { "PROPER(\"\")", Outcome.Is(string.Empty) },
        { "REPLACE(\"abc\",1,0,\"X\")", Outcome.Is("Xabc") },
        { "CHAR(0)", Outcome.Is("\0") },
        { "CHAR(65535)", Outcome.Is("\uffff") },
        { "ROUND(1.5,15)", Outcome.Is(1.5d) },
        { "SIGN(0/0)", Outcome.Is(double.NaN) },
        { "PI(1)", Outcome.Fails(FormulanMessages.TooManyParameters) },
        { "FIND(\"a\",\"abc\",5)", Outcome.Fails("FIND: the start 5 is outside the text.") },
        { "FIND(\"a\",\"abc\",0)", Outcome.Fails("FIND: the start 0 is outside the text.") },
        { "LEFT(\"abc\",-1)", Outcome.Fails("LEFT: the count -1 is negative.") },
        { "MID(\"abc\",1,-1)", Outcome.Fails("MID: the start must be 1 or more and the count 0 or more.") },
        { "REPLACE(\"abc\",0,1,\"X\")", Outcome.Fails("REPLACE: the start must be 1 or more and the count 0 or more.") },
        { "REPLACE(\"abc\",1,-1,\"X\")", Outcome.Fails("REPLACE: the start must be 1 or more and the count 0 or more.") },
        { "CHAR(-1)", Outcome.Fails("CHAR: -1 is not a character code.") },
        { "CHAR(65536)", Outcome.Fails("CHAR: 65536 is not a character code.") },
        { "CODE(\"\")", Outcome.Fails("CODE: the text is empty.") },
        { "LEFT(\"abc\",2147483648)", Outcome.Fails("LEFT: 2147483648 is not a usable whole number.") },
        { "LEFT(\"abc\",-2147483649)", Outcome.Fails("LEFT: -2147483649 is not a usable whole number.") },
        { "#2024-01-02#=1e10", Outcome.Fails("10000000000 is not a valid serial day number.") },
        // failures with the fixed messages
        { "", Outcome.Fails(FormulanMessages.ExpressionExpected) },
        { "1+", Outcome.Fails(FormulanMessages.ExpressionExpected) },
        { ")", Outcome.Fails(FormulanMessages.ExpressionExpected) },
        { "SUM(1,)", Outcome.Fails(FormulanMessages.ExpressionExpected) },
        { "(1+2", Outcome.Fails(FormulanMessages.UnbalancedParenthesis) },
        { "1 2", Outcome.Fails(FormulanMessages.SyntaxError) },
        { "1)", Outcome.Fails(FormulanMessages.SyntaxError) },
        { "--1", Outcome.Fails(FormulanMessages.SyntaxError) },
        { "*1", Outcome.Fails(FormulanMessages.SyntaxError) },
        { "SUM(1,2", Outcome.Fails(FormulanMessages.SyntaxError) },
        { "1e5e3", Outcome.Fails(FormulanMessages.SyntaxError) },
        { "IF(1,2)", Outcome.Fails(FormulanMessages.TooFewParameters) },
        { "NOT(1,2)", Outcome.Fails(FormulanMessages.TooManyParameters) },
        { "SEARCH(\"a\",\"b\",1)", Outcome.Fails(FormulanMessages.TooManyParameters) },
        { "foo+1", Outcome.Fails(FormulanMessages.UnexpectedIdentifier) },
        { "1 ! 2", Outcome.Fails(FormulanMessages.IdentifierExpected) },
        { "1!=2", Outcome.Fails(FormulanMessages.IdentifierExpected) },
        { "\"a\"&\"b\"", Outcome.Fails(FormulanMessages.IdentifierExpected) },
        { "\"abc", Outcome.Fails(FormulanMessages.FinalQuoteMissing) },
        { "\"a\"\"", Outcome.Fails(FormulanMessages.FinalQuoteMissing) },
        { "#2024-01-01", Outcome.Fails(FormulanMessages.FinalDateDelimiterMissing) },
        { "SUBSTITUTE(\"a\",\"a\",\"b\",0)", Outcome.Fails(FormulanMessages.InvalidSubstituteIndex) },
        // failed conversions come out as the engine's own failure
        { "VALUE(\"x\")", Outcome.Fails("VALUE: \"x\" is not a number.") },
        { "1+\"a\"", Outcome.Fails("Cannot convert \"a\" to a number.") },
        { "1=\"a\"", Outcome.Fails("Cannot convert \"a\" to a number.") },
        { "1e", Outcome.Fails("Invalid number \"1e\".") },
        { "#no date#", Outcome.Fails("Invalid date \"no date\".") },
        { "ROUND(1,16)", Outcome.Fails("ROUND: the number of decimals must be from 0 to 15.") },
        { "CHAR(70000)", Outcome.Fails("CHAR: 70000 is not a character code.") },
        { "MID(\"abc\",0,1)", Outcome.Fails("MID: the start must be 1 or more and the count 0 or more.") },
        { "LEFT(\"abc\",1/0)", Outcome.Fails("LEFT: Infinity is not a usable whole number.") },
        { "REPT(\"ab\",2000000000)", Outcome.Fails("REPT: the text would be longer than 10,000,000 characters.") },
        { "REPT(\"a\",1e9)", Outcome.Fails("REPT: the text would be longer than 10,000,000 characters.") },
        { "LEN(REPT(\"ab\",5000000))", Outcome.Is(10000000.0) },
        { "CONCATENATE(REPT(\"a\",5000000),REPT(\"b\",5000000),\"c\")", Outcome.Fails("CONCATENATE: the text would be longer than 10,000,000 characters.") },
        { "LEN(CONCATENATE(REPT(\"a\",5000000),REPT(\"b\",5000000)))", Outcome.Is(10000000.0) },
        { "CONCATENATE(\"a\")", Outcome.Is("a") },
        { "CONCATENATE(\"a\",1,TRUE)", Outcome.Is("a1True") },
        { "CONCATENATE(\"a\",\"b\",\"c\",\"d\",\"e\",\"f\",\"g\",\"h\",\"i\")", Outcome.Is("abcdefghi") },
        { "CONCATENATE(" + string.Join(",", Enumerable.Repeat("\"a\"", 300)) + ")", Outcome.Is(new string('a', 300)) },
        { "SUM(" + string.Join(",", Enumerable.Repeat("1*2", 300)) + ")", Outcome.Is(600.0) },
        { "CONCATENATE(\"a\",\"b\",\"c\",\"d\",REPT(\"e\",5000000),REPT(\"f\",5000000))", Outcome.Fails("CONCATENATE: the text would be longer than 10,000,000 characters.") },
        { "SUBSTITUTE(REPT(\"a\",4000),\"a\",REPT(\"b\",4000))", Outcome.Fails("SUBSTITUTE: the text would be longer than 10,000,000 characters.") },
        { "COUNTIF(REPT(\"a\",4000000),CONCATENATE(\"*\",REPT(\"a\",40000),\"b\"))", Outcome.Is(0.0) },
        { "COUNTIF(REPT(\"a\",4000000),CONCATENATE(\"*\",REPT(\"a?\",1000),\"*b\"))", Outcome.Is(0.0) },
        { "COUNTIF(CONCATENATE(REPT(\"a\",4000000),\"b\"),CONCATENATE(\"*\",REPT(\"a?\",1000),\"*b\"))", Outcome.Is(1.0) },
        { "RANDBETWEEN(2,1)", Outcome.Fails("RANDBETWEEN: the lower bound is above the upper bound.") },
    };

    /// <summary>
    /// Some rows guard size and cost. A text may reach exactly 10,000,000 characters, so
    /// REPT("ab",5000000) passes, while SUBSTITUTE swapping 4,000 letters for 4,000 characters each
    /// would need 16,000,000 and fails. The COUNTIF rows set long wildcard patterns against
    /// 4,000,000 letters; a matcher that retried a run of 40,000 letters at every position could
    /// need some 160 billion comparisons, so a careless change to matching shows up here as a very
    /// slow run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Formula_gives_its_value_or_fails_with_its_message(string formula, Outcome expected)
    {
        var engine = new Engine();

        Outcome actual;
        try
        {
            // Parse and Evaluate share the try because optimising is on by default, and a literal
            // call such as VALUE("x") then fails inside Parse already. An exception of another
            // type is not caught and fails the test, which holds the engine to its own exception
            // type.
            actual = Outcome.Is(engine.Parse(formula).Evaluate());
        }
        catch (FormulanException ex)
        {
            actual = Outcome.Fails(ex.Message);
        }

        // Outcome is a record, so the two sides are compared with Equals. NaN therefore matches
        // NaN, which lets 0/0 have a row, but doubles must be exactly equal, with no tolerance,
        // and a boxed double does not equal an int of the same value.
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Three operands around the boundary tell all six operators apart: &gt; and &gt;= differ only
    /// in the equal column, and so do &lt; and &lt;=. A swapped or off-by-one comparison therefore
    /// breaks at least one row.
    /// </summary>
    [Theory]
    // formula, expected for a left operand below, equal to and above the right one
    [InlineData("=", false, true, false)]
    [InlineData("<>", true, false, true)]
    [InlineData(">", false, false, true)]
    [InlineData(">=", false, true, true)]
    [InlineData("<", true, false, false)]
    [InlineData("<=", true, true, false)]
    public void Comparisons_hold_below_at_and_above_the_right_operand(string op, bool below, bool equal, bool above)
    {
        var engine = new Engine();

        // The right operand stays 2 while the left one varies, so for "<>" the formulas are 1<>2,
        // 2<>2 and 3<>2, giving true, false, true.
        object? Compare(string left) => engine.Parse(left + op + "2").Evaluate();

        Assert.Equal([below, equal, above], new[] { Compare("1"), Compare("2"), Compare("3") });
    }

    /// <summary>
    /// Negative inputs separate the rounding functions: for -1.5 CEILING gives -1 and FLOOR -2,
    /// while TRUNC takes -1.7 to -1. Random functions need a fixed answer to fit the table, so RAND
    /// is wrapped in a check of its range, from 0 up to but not including 1, and RANDBETWEEN gets
    /// equal bounds that leave one possible result.
    /// </summary>
    [Theory]
    [InlineData("ABS(-2.5)", 2.5)]
    [InlineData("ACOS(0.5)", 1.0471975511965979)]
    [InlineData("ASIN(0.5)", 0.5235987755982989)]
    [InlineData("ATAN(0.5)", 0.4636476090008061)]
    [InlineData("ATAN2(0,1)", Math.PI / 2)]
    [InlineData("COS(0.5)", 0.8775825618903728)]
    [InlineData("COSH(0.5)", 1.1276259652063807)]
    [InlineData("EXP(0.5)", 1.6487212707001282)]
    [InlineData("LN(0.5)", -0.6931471805599453)]
    [InlineData("LOG10(0.5)", -0.3010299956639812)]
    [InlineData("SIN(0.5)", 0.479425538604203)]
    [InlineData("SINH(0.5)", 0.5210953054937474)]
    [InlineData("SQRT(6.25)", 2.5)]
    [InlineData("TAN(0.5)", 0.5463024898437905)]
    [InlineData("TANH(0.5)", 0.46211715726000974)]
    [InlineData("CEILING(-1.5)", -1)]
    [InlineData("CEILING(1.2)", 2)]
    [InlineData("FLOOR(-1.5)", -2)]
    [InlineData("FLOOR(1.8)", 1)]
    [InlineData("INT(1.8)", 1)]
    [InlineData("TRUNC(-1.7)", -1)]
    [InlineData("TRUNC(1.7)", 1)]
    [InlineData("SIGN(0)", 0)]
    [InlineData("SIGN(0.2)", 1)]
    [InlineData("POWER(2,10)", 1024)]
    [InlineData("POWER(9,0.5)", 3)]
    [InlineData("IF(AND(RAND()>=0,RAND()<1),1,0)", 1)]
    [InlineData("RANDBETWEEN(-2,-2)", -2)]
    public void Each_math_function_gives_its_value(string formula, double expected)
    {
        // Comparing to 12 decimals absorbs small differences in the last digits of the maths
        // library. The cast unboxes, so a function that returned an int or a text would throw here
        // and fail the row even if its value looked right.
        Assert.Equal(expected, (double)new Engine().Parse(formula).Evaluate()!, 12);
    }

    /// <summary>
    /// A stack overflow cannot be caught in .NET and ends the whole process, so a parser that
    /// recursed without a limit would take the test run down instead of failing one case. The rows
    /// reach the nested bracket by different routes: directly, as a function argument, after a sign
    /// and as a right operand.
    /// </summary>
    [Theory]
    [InlineData("(", ")")]
    [InlineData("SUM(", ")")]
    [InlineData("-(", ")")]
    [InlineData("1+(", ")")]
    public void Deep_nesting_fails_with_a_syntax_error_instead_of_exhausting_the_stack(string open, string close)
    {
        var engine = new Engine();
        // The closing brackets match the opening ones, so the failure can't come from an
        // unbalanced formula, which has a message of its own.
        string formula = string.Concat(Enumerable.Repeat(open, 20_000)) + "1" + string.Concat(Enumerable.Repeat(close, 20_000));

        // Nothing is evaluated here: the limit has to act during parsing, before a deep tree can
        // be handed to a caller.
        var error = Assert.Throws<FormulanException>(() => engine.Parse(formula));

        Assert.Equal(FormulanMessages.SyntaxError, error.Message);
    }

    [Fact]
    public void Nesting_up_to_the_limit_still_parses()
    {
        var engine = new Engine();
        // One level below the constant. If the limit were 5, depth would be 4 and the formulas
        // ((((1)))) and ABS(ABS(ABS(-1))).
        int depth = Engine.MaxNestingDepth - 1;
        string parentheses = new string('(', depth) + "1" + new string(')', depth);
        // One call fewer than there are brackets above, with a sign in the innermost place, so
        // calls and a sign are nested together. ABS turns -1 into 1 and the outer calls leave it
        // there, hence the expected 1.
        string calls = string.Concat(Enumerable.Repeat("ABS(", depth - 1)) + "-1" + new string(')', depth - 1);

        Assert.Equal(1d, engine.Parse(parentheses).Evaluate());
        Assert.Equal(1d, engine.Parse(calls).Evaluate());
    }

    [Fact]
    public void Nesting_counts_depth_not_the_number_of_groups_side_by_side()
    {
        // Twice as many groups as the limit has levels, yet none lies inside another. A counter
        // that went up at each opening bracket and was not taken back at the closing one would
        // pass the limit halfway along and reject the formula.
        string formula = "SUM(" + string.Join(",", Enumerable.Repeat("(1)", Engine.MaxNestingDepth * 2)) + ")";

        // Each group adds 1, so the sum equals the number of groups and also shows that no
        // argument was lost.
        Assert.Equal((double)Engine.MaxNestingDepth * 2, new Engine().Parse(formula).Evaluate());
    }

    /// <summary>
    /// Operators of equal rank group from the left, so 1+1+1 is (1+1)+1 and every further term puts
    /// the tree one level deeper without a single bracket. A chain therefore needs a bound just as
    /// brackets do, or walking its tree could exhaust the stack.
    /// </summary>
    [Fact]
    public void A_long_operator_chain_is_bounded_like_nesting()
    {
        // With optimising on, a sum of literals ends up as one literal, which would hide how deep
        // an unfolded chain may get.
        var engine = new Engine { OptimizeExpressions = false };
        // As many ones as the limit, joined by one plus fewer, so the sum is the limit itself.
        // Evaluating it shows that a tree of this depth can be walked as well as built.
        string withinLimit = string.Join("+", Enumerable.Repeat("1", Engine.MaxNestingDepth));
        string beyondLimit = string.Join("+", Enumerable.Repeat("1", 100_000));

        Assert.Equal((double)Engine.MaxNestingDepth, engine.Parse(withinLimit).Evaluate());
        var error = Assert.Throws<FormulanException>(() => engine.Parse(beyondLimit));
        Assert.Equal(FormulanMessages.SyntaxError, error.Message);
    }
}
