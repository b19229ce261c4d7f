namespace Render.Formulan;

/// <summary>A function of the engine's table with its accepted argument counts (-1: unbounded).</summary>
public sealed class FunctionDefinition(int parmMin, int parmMax, FormulanFunction function)
{
    public int ParmMin { get; } = parmMin;

    public int ParmMax { get; } = parmMax;

    public FormulanFunction Function { get; } = function;
}
