/*
 * Feeds generated formulas to the engine and collects every result that is neither an allowed
 * value type nor a FormulanException. Generate builds a text recursively from atoms, operators and
 * the engine's own function table, and Damage then breaks some of them. One seeded Random drives
 * both, so the order of draws decides which formulas appear. The loop runs in a task so that the
 * test can stop waiting for it.
 */
using System.Text;
using Render.Formulan;
using Engine = Render.Formulan.Formulan;

namespace Render.Tests.Formulan;

/// <summary>
/// Random formulas from the grammar, some of them damaged afterwards: the engine returns a value or
/// fails with its own error, never anything else, and finishes each one promptly.
/// </summary>
public class RandomFormulaTests
{
    private const int FormulaCount = 4000;

    private static readonly string[] Operators = ["+", "-", "*", "/", "\\", "^", "=", "<>", "<", ">", "<=", ">="];

    private static readonly string[] Atoms =
    [
        "0", "1", "2.5", ".5", "7", "12", "50%", "1e3", "2E-2", "99999999999999999999", "100", "-3",
        "\"\"", "\"ab\"", "\"a\"\"b\"", "\"3\"", "\" x \"", "\"*\"", "\"hello WORLD\"",
        "#2024-01-02#", "TRUE", "FALSE", "PI",
    ];

    /// <summary>
    /// Atoms that fail by themselves, so errors also arise deep inside otherwise well-formed
    /// formulas.
    /// </summary>
    private static readonly string[] BadAtoms = ["1e", "#not a date#", "foo", "\"open", "1..2"];

    private static readonly string[] Noise = ["(", ")", ",", "\"", "#", "!", "&", ".", "-", "=", " ", "e", "%", "<", "A"];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Random_formulas_give_a_value_or_the_engines_error_and_never_hang(bool optimize)
    {
        var engine = new Engine { OptimizeExpressions = optimize, CacheExpressions = false };
        // Sorting fixes the index of each function; otherwise the same seed could pick different
        // ones when the table's order changes.
        KeyValuePair<string, FunctionDefinition>[] functions = [.. engine.Functions.OrderBy(f => f.Key, StringComparer.Ordinal)];
        var random = new Random(20240501);
        // The task alone writes this list, and the test reads it after the await, so it needs no
        // lock.
        var failures = new List<string>();

        var run = Task.Run(() =>
        {
            for (int i = 0; i < FormulaCount; i++)
            {
                string formula = Damage(Generate(random, functions, depth: 0), random);
                try
                {
                    object? value = engine.Parse(formula).Evaluate();
                    if (value is not (null or double or string or bool or DateTime))
                    {
                        failures.Add($"{formula} gave a {value.GetType().Name}");
                    }
                }
                catch (FormulanException)
                {
                }
                catch (Exception ex)
                {
                    failures.Add($"{formula} threw {ex.GetType().Name}: {ex.Message}");
                }
            }
        });

        // A hang shows as a TimeoutException instead of a stuck test run.
        await run.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Empty(failures);
    }

    private static string Generate(Random random, KeyValuePair<string, FunctionDefinition>[] functions, int depth)
    {
        // From depth 4 on an atom is forced, which ends the recursion. Above that, 3 draws in 10
        // give an atom and 3 in 10 a call.
        int choice = depth >= 4 ? 0 : random.Next(10);
        switch (choice)
        {
            case 0 or 1 or 2:
                return random.Next(20) == 0 ? BadAtoms[random.Next(BadAtoms.Length)] : Atoms[random.Next(Atoms.Length)];
            case 3 or 4:
                return Generate(random, functions, depth + 1) + Operators[random.Next(Operators.Length)] + Generate(random, functions, depth + 1);
            case 5:
                // Parts are joined without brackets, so a minus before the atom -3 gives --3, a
                // syntax error the engine must report properly.
                return (random.Next(2) == 0 ? "-" : "+") + Generate(random, functions, depth + 1);
            case 6:
                return "(" + Generate(random, functions, depth + 1) + ")";
            default:
                (string name, FunctionDefinition function) = functions[random.Next(functions.Length)];
                var call = new StringBuilder(name);

                // Mostly a fitting number of arguments, sometimes any (-1: no parentheses).
                int most = function.ParmMax < 0 ? function.ParmMin + 2 : Math.Min(function.ParmMax, function.ParmMin + 2);
                // One time in four the count is anything from -1 to 4; otherwise it fits. With a
                // minimum of 1 and a maximum of 2, most is 2 and the draw gives 1 or 2, since the
                // upper bound of Next is exclusive.
                int count = random.Next(4) == 0 ? random.Next(-1, 5) : random.Next(function.ParmMin, most + 1);
                if (count >= 0)
                {
                    call.Append('(');
                    for (int i = 0; i < count; i++)
                    {
                        call.Append(i > 0 ? "," : string.Empty).Append(Generate(random, functions, depth + 1));
                    }

                    call.Append(')');
                }

                return call.ToString();
        }
    }

    private static string Damage(string formula, Random random)
    {
        // Two formulas in three stay whole. The empty check comes first because Remove needs an
        // existing character.
        if (formula.Length == 0 || random.Next(3) != 0)
        {
            return formula;
        }

        int at = random.Next(formula.Length);
        // For 1+2 and position 1 the results are 12, an extra character before the plus, or just
        // 1; cutting at 0 leaves an empty formula.
        return random.Next(3) switch
        {
            0 => formula.Remove(at, 1),
            1 => formula.Insert(at, Noise[random.Next(Noise.Length)]),
            _ => formula[..at],
        };
    }
}
