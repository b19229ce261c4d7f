using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Services;

namespace Tandrel.Engine.Logging;

/// <summary>
/// The one logger: a debug channel that costs nothing unless a sink wants it, and an error channel
/// whose lines are written unformatted. A debug line reads
/// ".{time} &lt;color={colour}&gt;[{source}:{member}] {message}&lt;/color&gt;" where the colour is picked
/// once per source file so the lines of one file are easy to follow. The debug switch is each sink's
/// <see cref="ILogSink.WantsDebug"/>: the console asks for debug lines with --debug, a trace always.
/// A sink belongs to the scope it was added in (<see cref="ServiceScope"/>) and hears the lines
/// written in that scope and in the scopes begun inside it, so one game's trace never holds another's.
/// </summary>
public static class Log
{
    public const string DebugLineFormat = ".{0} <color={1}>[{2}:{3}] {4}</color>";

    private static readonly string[] Palette =
    {
        "#e6194b", "#3cb44b", "#ffe119", "#4363d8", "#f58231", "#911eb4", "#46f0f0", "#f032e6",
        "#bcf60c", "#fabebe", "#008080", "#e6beff", "#9a6324", "#fffac8", "#aaffc3", "#808000",
    };

    private static readonly ConcurrentDictionary<string, string> ColourBySource = new();

    /// <summary>Seconds for the time stamp of debug lines; the frame clock of the current loop by default.</summary>
    public static Func<double> TimeSource { get; set; } = () => MainLoop.CurrentOrNull?.Clock.UnscaledTime ?? 0;

    public static void AddSink(ILogSink sink) => SinksOf(ServiceScope.Current).Add(sink);

    /// <summary>Removes the sink from whichever scope it was added in.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        foreach (var scope in ServiceScope.Current.SelfAndAncestors())
            scope.Find<LogSinks>()?.Remove(sink);
        SinksOf(ServiceScope.Process).Remove(sink);
    }

    public static void Debug(string message, [CallerFilePath] string file = "", [CallerMemberName] string member = "")
    {
        var sinks = CurrentSinks();
        if (!AnyWantsDebug(sinks))
            return;
        // The formatted line, and the source name in it, are left to the sinks that read them (see LogEntry).
        var entry = new LogEntry(LogLevel.Debug, message, file, member, TimeSource());
        for (var i = 0; i < sinks.Count; i++)
        {
            if (sinks[i].WantsDebug)
                sinks[i].Write(entry);
        }
    }

    public static void Warning(string message, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        WriteUnformatted(LogLevel.Warning, message, file, member);

    public static void Error(string message, [CallerFilePath] string file = "", [CallerMemberName] string member = "") =>
        WriteUnformatted(LogLevel.Error, message, file, member);

    /// <summary>
    /// "Render/App/Dispatcher" for ".../src/Tandrel.Render/App/Dispatcher.cs": the project folder
    /// without its "Tandrel." prefix, then the path inside it without the extension.
    /// </summary>
    public static string SourceName(string filePath) =>
        string.IsNullOrEmpty(filePath) ? "" : SourceByFile.GetOrAdd(filePath, ComputeSourceName);

    // Caller paths are a small fixed set: each is worked out once, not on every line.
    private static readonly ConcurrentDictionary<string, string> SourceByFile = new(StringComparer.Ordinal);

    private static string ComputeSourceName(string filePath)
    {
        var path = filePath.Replace('\\', '/');
        var at = path.LastIndexOf("/src/", StringComparison.Ordinal);
        if (at >= 0)
            path = path[(at + 5)..];
        if (path.StartsWith("Tandrel.", StringComparison.Ordinal))
            path = path["Tandrel.".Length..];
        var dot = path.LastIndexOf('.');
        if (dot > path.LastIndexOf('/'))
            path = path[..dot];
        return path;
    }

    /// <summary>The colour of a source file's debug lines, chosen at random on first use.</summary>
    public static string ColourOf(string source) =>
        ColourBySource.GetOrAdd(source, _ => Palette[Random.Shared.Next(Palette.Length)]);

    private static void WriteUnformatted(LogLevel level, string message, string file, string member)
    {
        var sinks = CurrentSinks();
        if (sinks.Count == 0)
            return;
        var entry = new LogEntry(level, message, file, member, TimeSource());
        for (var i = 0; i < sinks.Count; i++)
            sinks[i].Write(entry);
    }

    private static bool AnyWantsDebug(IReadOnlyList<ILogSink> sinks)
    {
        for (var i = 0; i < sinks.Count; i++)
        {
            if (sinks[i].WantsDebug)
                return true;
        }
        return false;
    }

    private static LogSinks SinksOf(ServiceScope scope) => scope.Get(static () => new LogSinks());

    // Most lines are written with one scope holding sinks; only a chain of several needs a new list.
    private static IReadOnlyList<ILogSink> CurrentSinks()
    {
        IReadOnlyList<ILogSink>? single = null;
        List<ILogSink>? all = null;
        for (var scope = ServiceScope.Current; scope != null; scope = scope.Parent)
        {
            if (scope.Find<LogSinks>()?.Snapshot is not { Count: > 0 } sinks)
                continue;
            if (single == null)
            {
                single = sinks;
                continue;
            }
            all ??= new List<ILogSink>(single);
            all.AddRange(sinks);
        }
        return all ?? single ?? Array.Empty<ILogSink>();
    }
}
