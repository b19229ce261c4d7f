using Newtonsoft.Json.Linq;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Logging;

namespace Render.Models;

/// <summary>
/// The conditions of branching jobs: one condition, the target scene of a branching scene job, and
/// the jobs of a conditional job. These are the static operations of the scene model; they live here
/// while a class named Scene in this namespace would hide the document record from code that names
/// it without an alias.
/// </summary>
public static class SceneConditions
{
    /// <summary>The operators a condition can hold; with any other one it never holds.</summary>
    public static readonly IReadOnlyList<string> Operators = new[] { "=", "!=", ">", ">=", "<", "<=", "oneOf", "in", "notIn" };

    /// <summary>
    /// One condition. When a's text holds "=" (a formula) the operands compare as numbers, otherwise
    /// as texts, where only equality and list membership can hold. List membership compares JSON
    /// kinds: the text "3" is not the number 3.
    /// </summary>
    public static bool ConditionObjParse(JToken? a, JToken? b, string? op, IReadOnlyDictionary<string, JToken>? parameters) =>
        ConditionObjParse(a, b, op, parameters, out _);

    /// <summary>As the other overload; <paramref name="failedOperand"/> names the operand ("a" or "b") whose template or formula failed.</summary>
    public static bool ConditionObjParse(JToken? a, JToken? b, string? op, IReadOnlyDictionary<string, JToken>? parameters, out string? failedOperand)
    {
        failedOperand = null;
        var aText = JsonText.Of(a);
        var numeric = aText.Contains('=');
        var textA = TypeString.Stringlize(aText, parameters, out var failed);
        if (failed)
            failedOperand = "a";
        var numberA = Float.FromString(textA);

        var list = new List<JToken>();
        string textB;
        if (b is JArray items)
        {
            foreach (var item in items)
            {
                if (item.Type != JTokenType.String)
                {
                    list.Add(item);
                    continue;
                }
                list.Add(new JValue(TypeString.Stringlize((string?)item, parameters, out failed)));
                if (failed)
                    failedOperand ??= "b";
            }
            textB = "";
        }
        else
        {
            textB = TypeString.Stringlize(JsonText.Of(b), parameters, out failed);
            if (failed)
                failedOperand ??= "b";
        }
        var numberB = b is JArray ? 0f : Float.FromString(textB);

        if (numeric)
        {
            return op switch
            {
                "=" => numberA == numberB,
                "!=" => numberA != numberB,
                ">" => numberA > numberB,
                ">=" => numberA >= numberB,
                "<" => numberA < numberB,
                "<=" => numberA <= numberB,
                "oneOf" or "in" => ContainsNumber(list, numberA),
                "notIn" => !ContainsNumber(list, numberA),
                _ => false,
            };
        }
        return op switch
        {
            "=" => string.Equals(textA, textB, StringComparison.Ordinal),
            "!=" => !string.Equals(textA, textB, StringComparison.Ordinal),
            "oneOf" or "in" => ContainsText(list, textA),
            "notIn" => !ContainsText(list, textA),
            _ => false,
        };
    }

    /// <summary>
    /// The target of the first job that has branches: the "to" of its first branch that holds, else
    /// its "else". Later jobs are never looked at.
    /// </summary>
    public static string? RunSceneIfJobs(List<Job>? jobs, IReadOnlyDictionary<string, JToken>? parameters)
    {
        if (jobs == null)
            return null;
        foreach (var job in jobs)
        {
            if (job.ifs == null)
                continue;
            return FirstHolding(job.ifs, parameters) is { } branch ? branch.to : job.elseObj.to;
        }
        return null;
    }

    /// <summary>
    /// The jobs of the first job that has branches (an empty branch list counts as none): those of
    /// its first branch that holds, else those of its "else".
    /// </summary>
    public static List<Job>? RunIfJobs(List<Job>? jobs, IReadOnlyDictionary<string, JToken>? parameters)
    {
        if (jobs == null)
            return null;
        foreach (var job in jobs)
        {
            if (job.ifs == null || job.ifs.Count == 0)
                continue;
            return FirstHolding(job.ifs, parameters) is { } branch ? branch.jobs : job.elseObj.jobs;
        }
        return null;
    }

    /// <summary>
    /// "oneOf" takes the branch at its first true condition; any other type needs every condition,
    /// so a branch without conditions always holds.
    /// </summary>
    private static JobIf? FirstHolding(List<JobIf> branches, IReadOnlyDictionary<string, JToken>? parameters)
    {
        for (var b = 0; b < branches.Count; b++)
        {
            var branch = branches[b];
            var conditions = branch.conds ?? new List<JobCondition>();
            var oneOf = branch.type == "oneOf";
            var holding = 0;
            var taken = false;
            for (var c = 0; c < conditions.Count; c++)
            {
                var condition = conditions[c];
                var holds = ConditionObjParse(condition.a.from, condition.b.from, condition.op, parameters, out var failed);
                if (failed != null)
                    WarnFailedCondition(b, c, condition, failed, holds);
                if (!holds)
                    continue;
                if (oneOf)
                {
                    taken = true;
                    break;
                }
                holding++;
            }
            if (taken || holding == conditions.Count)
                return branch;
        }
        return null;
    }

    /// <summary>
    /// A condition whose formula failed still decides its branch, on the text as written: said as a
    /// warning naming the scene and the condition, so the author sees why a branch was taken.
    /// </summary>
    private static void WarnFailedCondition(int branch, int index, in JobCondition condition, string operand, bool holds)
    {
        var scene = LogPlace.Current.Scene;
        var text = JsonText.Of(operand == "a" ? condition.a.from : condition.b.from);
        Log.Warning((scene == null ? "" : $"Scene {scene}: ")
            + $"the condition ifs[{branch}].conds[{index}] ({JsonText.Of(condition.a.from)} {condition.op} {JsonText.Of(condition.b.from)}) could not be evaluated: "
            + $"the formula of its {operand} \"{text}\" failed, so it counted as {(holds ? "true" : "false")} on the text as written");
    }

    /// <summary>The number as a float value or, failing that, as its integer part.</summary>
    private static bool ContainsNumber(List<JToken> list, float number)
    {
        foreach (var item in list)
        {
            if (item.Type == JTokenType.Float && (double)item == number)
                return true;
        }
        var whole = (long)Math.Truncate((double)number);
        foreach (var item in list)
        {
            if (item.Type == JTokenType.Integer && float.IsFinite(number) && IntegerEquals((JValue)item, whole))
                return true;
        }
        return false;
    }

    /// <summary>A document integer too large for 64 bits is held as a big integer and must not break the comparison.</summary>
    private static bool IntegerEquals(JValue item, long whole) => item.Value switch
    {
        long n => n == whole,
        int n => n == whole,
        System.Numerics.BigInteger big => big == whole,
        _ => false,
    };

    private static bool ContainsText(List<JToken> list, string text)
    {
        foreach (var item in list)
        {
            if (item.Type == JTokenType.String && string.Equals((string?)item, text, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
