/*
 * Reads a value out of the host's objects by reflection at evaluation time. Evaluate starts at the
 * engine's current DataContext and passes each result to the next step, through ReadMember and
 * then Index when the step has arguments. Nothing is cached, so a tree that is kept sees a changed
 * context on its next evaluation. A null on the way flows through to the end as null instead of
 * failing.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Render.Formulan;

/// <summary>
/// A member path walked from the engine's data context, such as customer.Orders(2).Total: each step
/// reads a public property or field (names ignore case) or a dictionary entry, and a step with
/// arguments then indexes the result (a list by position, a dictionary by key).
/// </summary>
public sealed class BindingExpression : Expression
{
    private readonly Formulan _engine;
    private readonly CultureInfo _culture;

    internal BindingExpression(Formulan engine, IReadOnlyList<BindingInfo> steps, CultureInfo culture)
        : base(new Token(TKID.ATOM, TKTYPE.IDENTIFIER, steps[0].Name), 1)
    {
        _engine = engine;
        Steps = steps;
        _culture = culture;
    }

    public IReadOnlyList<BindingInfo> Steps { get; }

    public override object? Evaluate()
    {
        object? current = _engine.DataContext;
        try
        {
            foreach (BindingInfo step in Steps)
            {
                current = ReadMember(current, step.Name);
                // Empty parentheses count as no arguments, so Orders() reads the same as Orders.
                if (step.Parms is { Count: > 0 } parms)
                {
                    current = Index(current, parms[0].Evaluate());
                }
            }

            return current;
        }
        catch (Exception ex) when (ex is not FormulanException)
        {
            throw new FormulanException($"Cannot read {this}: {ex.Message}", ex);
        }
    }

    private static object? ReadMember(object? target, string name)
    {
        if (target is null)
        {
            return null;
        }

        if (target is IDictionary dictionary)
        {
            // A missing key gives null, while a missing member on an ordinary object throws below.
            return dictionary.Contains(name) ? dictionary[name] : null;
        }

        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        Type type = target.GetType();
        // Indexers are passed over because GetValue without index arguments would fail on them.
        if (type.GetProperty(name, flags) is { } property && property.GetIndexParameters().Length == 0)
        {
            return property.GetValue(target);
        }

        if (type.GetField(name, flags) is { } field)
        {
            return field.GetValue(target);
        }

        throw new FormulanException($"{type.Name} has no member {name}.");
    }

    /// <summary>
    /// List positions count from 0, and the cast drops a fraction, so 2.9 reads position 2.
    /// </summary>
    private object? Index(object? target, object? key) => target switch
    {
        null => null,
        IDictionary dictionary => key is not null && dictionary.Contains(key) ? dictionary[key] : null,
        IList list => list[(int)Coercion.ToNumber(key, _culture)],
        _ => throw new FormulanException($"{target.GetType().Name} cannot be indexed."),
    };

    public override string ToString() => string.Join(".", Steps.Select(s => s.Name));
}
