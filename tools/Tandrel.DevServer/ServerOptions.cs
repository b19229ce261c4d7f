/*
 * Turns the command line into a checked ServerOptions record, or into one message saying what is
 * wrong with it. TryParse reads the arguments from left to right, then checks the content folder
 * and fills in defaults, so the options may come in any order.
 */
using System.Globalization;

namespace Tandrel.DevServer;

/// <summary>The server's command line.</summary>
public sealed record ServerOptions(string Content, int Port, string DataFolder, bool Seed)
{
    /// <summary>The player's default content address points here.</summary>
    public const int DefaultPort = 9500;

    /// <summary>Where the service's database lives unless --data names a folder.</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "tandrel-devserver");

    /// <summary>
    /// On success options is set and problem is null; on failure it is the other way round. When an
    /// option is repeated, the last value wins.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out ServerOptions? options, out string? problem)
    {
        options = null;
        string? content = null;
        var port = DefaultPort;
        string? data = null;
        var seed = false;
        for (var i = 0; i < args.Count; i++)
        {
            // Looks one argument ahead; a case that uses the value skips it with i++. A final
            // "--port" has none, so it falls to the default case as incomplete.
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--content" when value != null:
                    content = value;
                    i++;
                    break;
                case "--port" when value != null:
                    // NumberStyles.None admits digits only, so "-1" and "+80" fail in parsing and
                    // "70000" fails the range check; 0 passes and asks for a free port.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                    {
                        problem = $"--port takes a number from 0 to 65535, not \"{value}\"";
                        return false;
                    }
                    i++;
                    break;
                case "--data" when value != null:
                    data = value;
                    i++;
                    break;
                case "--seed":
                    seed = true;
                    break;
                default:
                    problem = $"unknown or incomplete option \"{args[i]}\"";
                    return false;
            }
        }
        if (content == null || !Directory.Exists(content))
        {
            problem = content == null ? "--content DIR is required" : $"{content} is not a folder";
            return false;
        }
        options = new ServerOptions(content, port, data ?? DefaultDataFolder, seed);
        problem = null;
        return true;
    }
}
