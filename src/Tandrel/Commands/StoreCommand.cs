/*
 * Defines `store` on top of the shared run options and starts the same PlayHost as `play`, with
 * StoreEnv filled in to make it a store run. The properties that belong to `play` alone, such as
 * Game and Scene, keep their PlayOptions defaults.
 */
using System.CommandLine;
using Tandrel.Host;

namespace Tandrel.Commands;

/// <summary>`tandrel store`: the store front in a window (or headless), from which games are downloaded and played.</summary>
public static class StoreCommand
{
    /// <summary>
    /// The default of --env has to be one of these names.
    /// </summary>
    public static readonly IReadOnlyList<string> Environments = new[] { "dev", "beta", "prod" };

    public static Command Create()
    {
        var env = new Option<string>("--env")
        {
            Description = "The store's environment: dev and beta use the local development server (TANDREL_DEV_URL, TANDREL_BETA_URL; default http://127.0.0.1:9500), prod the production service.",
            HelpName = "dev|beta|prod",
            DefaultValueFactory = _ => "prod",
        };
        // Other names are refused during parsing, so the action receives one of the listed values.
        env.AcceptOnlyFromAmong(Environments.ToArray());
        // Hidden keeps the option out of the help and out of ParseErrorWording's suggestions, but
        // it still parses.
        var debugDuskwren = new Option<bool>("--debug-duskwren") { Description = "Skip the store and start the featured game at once.", Hidden = true };

        var command = new Command("store", "Open the store: list the games, sign in, download a game and play it.") { env };
        var run = RunOptions.AddTo(command, "Stop after 5 simulated seconds with nothing scheduled and no page or scene change.");
        run.AddLater(command);
        command.Options.Add(debugDuskwren);
        command.SetAction(parsed =>
        {
            // Here StoreEnv is never null, since --env falls back to "prod".
            var options = run.Read(parsed) with
            {
                StoreEnv = parsed.GetValue(env),
                DebugDuskwren = parsed.GetValue(debugDuskwren),
            };
            return new PlayHost(options, parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error).Run();
        });
        return command;
    }
}
