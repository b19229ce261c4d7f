/*
 * Lets arbitrary JSON cross the GraphQL boundary under one scalar. Literals in the query text are
 * converted recursively to plain .NET values, while variables and results pass through almost
 * unchanged; ToToken then turns such a value into a JSON token that can be stored as text.
 */
using GraphQLParser.AST;
using GraphQL.Types;
using Newtonsoft.Json.Linq;

namespace Tandrel.DevServer.Service;

/// <summary>The "JSON" scalar: any JSON value, in variables, in literals and in answers.</summary>
public sealed class JsonGraphType : ScalarGraphType
{
    public JsonGraphType() => Name = "JSON";

    /// <summary>
    /// Lists and objects call back into this method: {a: [1, X]} becomes a dictionary whose "a"
    /// holds the long 1 and the string "X". An integer outside the range of long throws.
    /// </summary>
    public override object? ParseLiteral(GraphQLValue value) => value switch
    {
        GraphQLNullValue => null,
        GraphQLBooleanValue b => b.BoolValue,
        GraphQLIntValue i => long.Parse(i.Value.Span, provider: System.Globalization.CultureInfo.InvariantCulture),
        GraphQLFloatValue f => double.Parse(f.Value.Span, provider: System.Globalization.CultureInfo.InvariantCulture),
        GraphQLStringValue s => (string)s.Value,
        GraphQLEnumValue e => (string)e.Name.Value,
        GraphQLListValue l => l.Values?.Select(ParseLiteral).ToList() ?? new List<object?>(),
        GraphQLObjectValue o => o.Fields?.ToDictionary(f => (string)f.Name.Value, f => ParseLiteral(f.Value)) ?? new Dictionary<string, object?>(),
        _ => ThrowLiteralConversionError(value),
    };

    public override object? ParseValue(object? value) => value;

    /// <summary>
    /// A JSON null token is an object, so it is turned into a real null here.
    /// </summary>
    public override object? Serialize(object? value) => value is JValue { Type: JTokenType.Null } ? null : value;

    public override bool CanParseLiteral(GraphQLValue value) => true;

    public override bool CanParseValue(object? value) => true;

    /// <summary>A variable or literal value as a JSON token, for storing.</summary>
    public static JToken ToToken(object? value) => value == null ? JValue.CreateNull() : JToken.FromObject(value);
}
