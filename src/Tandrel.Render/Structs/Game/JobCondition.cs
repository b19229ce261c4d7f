/*
 * Pairs two operands with an operator text; Layout fills a and b in place by reference, and JobIf
 * holds these records in its conds list.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// One comparison of two operands.
/// </summary>
public struct JobCondition : IDocumentRecord<JobCondition>
{
    public JobFrom a;
    public JobFrom b;
    public string? op;

    public static RecordLayout<JobCondition> Layout { get; } = new RecordLayout<JobCondition>("JobCondition")
        .Record<JobFrom>("a", static (ref r) => ref r.a)
        .Record<JobFrom>("b", static (ref r) => ref r.b)
        .Text("op", static (ref r, v) => r.op = v);
}
