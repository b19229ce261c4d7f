/*
 * Register adds the logical functions to an engine's table. Each delegate receives unevaluated
 * expressions and asks for their values from left to right, stopping once the result is settled.
 * IF passes on the chosen branch's value unchanged, whatever its type.
 */
namespace Render.Formulan.Functions;

/// <summary>AND, OR, NOT, IF, TRUE and FALSE. AND, OR and IF evaluate only the arguments they need.</summary>
internal static class LogicalFunctions
{
    public static void Register(Formulan engine)
    {
        engine.RegisterFunction("AND", 1, -1, And);
        engine.RegisterFunction("OR", 1, -1, Or);
        engine.RegisterFunction("NOT", 1, p => Coercion.Box(!p[0].EvaluateBoolean()));
        engine.RegisterFunction("IF", 3, p => p[0].EvaluateBoolean() ? p[1].Evaluate() : p[2].Evaluate());
        engine.RegisterFunction("TRUE", 0, _ => Coercion.True);
        engine.RegisterFunction("FALSE", 0, _ => Coercion.False);
    }

    private static object And(IReadOnlyList<Expression> parms)
    {
        for (int i = 0; i < parms.Count; i++)
        {
            // For AND(FALSE, x) this returns at i = 0, so the call does not evaluate x.
            if (!parms[i].EvaluateBoolean())
            {
                return Coercion.False;
            }
        }

        return Coercion.True;
    }

    private static object Or(IReadOnlyList<Expression> parms)
    {
        for (int i = 0; i < parms.Count; i++)
        {
            if (parms[i].EvaluateBoolean())
            {
                return Coercion.True;
            }
        }

        return Coercion.False;
    }
}
