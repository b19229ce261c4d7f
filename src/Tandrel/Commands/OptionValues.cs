using System.CommandLine.Parsing;

namespace Tandrel.Commands;

/// <summary>Reads an option's value inside a validator, where a value that does not convert would throw.</summary>
public static class OptionValues
{
    public static bool TryGet<T>(OptionResult result, out T? value)
    {
        try
        {
            value = result.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            // The parser reports the conversion error itself.
            value = default;
            return false;
        }
    }
}
