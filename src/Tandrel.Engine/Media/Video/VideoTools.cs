using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;

namespace Tandrel.Engine.Media.Video;

/// <summary>
/// The system programs that decode videos ("ffmpeg", and "ffprobe" beside it for the stream's size
/// and rate), found on the search path. Without them videos cannot play; that is said once per game.
/// </summary>
public static class VideoTools
{
    public const string Decoder = "ffmpeg";
    public const string Prober = "ffprobe";

    /// <summary>The search path programs are looked up on; none means the process's PATH.</summary>
    public static string? SearchPath
    {
        get => ServiceScope.Current.Get(static () => new State()).SearchPath;
        set => ServiceScope.Current.Get(static () => new State()).SearchPath = value;
    }

    /// <summary>The full path of a program on the search path, or none.</summary>
    public static string? Find(string program, string? searchPath)
    {
        foreach (var folder in (searchPath ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate) && IsExecutable(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>
    /// Both programs, or none after one warning (per game) naming the first that is missing.
    /// </summary>
    public static (string Decoder, string Prober)? Locate()
    {
        var state = ServiceScope.Current.Get(static () => new State());
        var path = state.SearchPath ?? Environment.GetEnvironmentVariable("PATH");
        var decoder = Find(Decoder, path);
        var prober = Find(Prober, path);
        if (decoder != null && prober != null)
            return (decoder, prober);
        if (!state.Warned)
        {
            state.Warned = true;
            Log.Warning($"Videos cannot play: the program \"{(decoder == null ? Decoder : Prober)}\" was not found on the search path");
        }
        return null;
    }

    private static bool IsExecutable(string path)
    {
        if (OperatingSystem.IsWindows())
            return true;
        var mode = File.GetUnixFileMode(path);
        return (mode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }

    private sealed class State
    {
        public string? SearchPath;
        public bool Warned;
    }
}
