namespace Render.Formulan;

/// <summary>One member step of a binding path: a member name and its optional arguments.</summary>
public sealed class BindingInfo(string name, IReadOnlyList<Expression>? parms)
{
    public string Name { get; } = name;

    public IReadOnlyList<Expression>? Parms { get; } = parms;
}
