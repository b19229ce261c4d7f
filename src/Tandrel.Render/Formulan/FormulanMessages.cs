/*
 * Holds the engine's failure texts as compile-time constants, so an assembly that uses one copies
 * its value and must be rebuilt to pick up a changed text.
 */
namespace Render.Formulan;

/// <summary>The fixed error texts of the formula engine; authors see them in the error log.</summary>
public static class FormulanMessages
{
    public const string SyntaxError = "Syntax error.";
    public const string ExpressionExpected = "Expression expected.";
    public const string UnbalancedParenthesis = "Unbalanced parenthesis.";
    public const string TooFewParameters = "Too few parameters.";
    public const string TooManyParameters = "Too many parameters.";
    public const string UnexpectedIdentifier = "Unexpected identifier";
    /// <summary>
    /// Differs from IdentifierExpected only by the missing full stop, so code comparing messages
    /// must match the whole text to tell the two apart.
    /// </summary>
    public const string IdentifierExpectedAfterPeriod = "Identifier expected";
    public const string IdentifierExpected = "Identifier expected.";
    public const string FinalQuoteMissing = "Can't find final quote.";
    public const string FinalDateDelimiterMissing = "Can't find final date delimiter ('#').";
    public const string BadExpression = "Bad expression.";
    public const string InvalidSubstituteIndex = "Invalid index in Substitute.";
}
