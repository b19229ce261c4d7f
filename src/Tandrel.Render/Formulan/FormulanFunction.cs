namespace Render.Formulan;

/// <summary>
/// A formula function. It receives its argument expressions unevaluated and evaluates only the ones
/// it needs (IF evaluates one branch, AND stops at the first false argument).
/// </summary>
public delegate object? FormulanFunction(IReadOnlyList<Expression> parameters);
