using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Media.Video;

namespace Tandrel.Host.Voicing;

/// <summary>
/// Speaks through the system's espeak-ng, one utterance at a time: a new one, or <see cref="Stop"/>,
/// ends the one still speaking by ending its process. The program is started directly (no shell)
/// with the text as its last argument after "--", so no text can become an option or a command.
/// </summary>
public sealed class EspeakSpeaker : IDisposable
{
    public const string Program = "espeak-ng";

    /// <summary>Longer texts are cut here: a scene's texts read in one go stay well inside what one argument may hold.</summary>
    public const int MaxCharacters = 8000;

    private readonly string? _program;
    private Process? _speaking;

    /// <param name="searchPath">The folders to look for the program in; the process's PATH when none.</param>
    public EspeakSpeaker(string? searchPath = null)
    {
        _program = VideoTools.Find(Program, searchPath ?? Environment.GetEnvironmentVariable("PATH"));
    }

    /// <summary>Whether the program was found.</summary>
    public bool Available => _program != null;

    /// <summary>The arguments the program is started with to speak <paramref name="text"/>.</summary>
    public static IReadOnlyList<string> ArgumentsFor(string text) => new[] { "--", Clean(text) };

    /// <summary>Ends what is being spoken and starts speaking the text.</summary>
    public void Say(string text)
    {
        Stop();
        if (_program == null)
            return;
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in ArgumentsFor(text))
            start.ArgumentList.Add(argument);
        var process = new Process { StartInfo = start };
        // Its messages (a missing sound device ...) are not the player's: read and dropped, so a full pipe never stalls it.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            process.Dispose();
            Log.Warning($"Self-voicing cannot start {Program}: {e.Message}");
            return;
        }
        // Held from the moment it runs: a failure below must end it, not leave it speaking unowned.
        _speaking = process;
        try
        {
            process.StandardInput.Close();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Warning($"Self-voicing cannot start {Program}: {e.Message}");
            Stop();
        }
    }

    /// <summary>Ends the utterance being spoken, if any.</summary>
    public void Stop()
    {
        var process = _speaking;
        _speaking = null;
        if (process == null)
            return;
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // It ended by itself meanwhile.
        }
        process.Dispose();
    }

    public void Dispose() => Stop();

    /// <summary>Control characters other than line breaks (a NUL cannot be passed at all) become spaces; an over-long text is cut.</summary>
    private static string Clean(string text)
    {
        var clean = new StringBuilder(Math.Min(text.Length, MaxCharacters));
        foreach (var c in text)
        {
            if (clean.Length >= MaxCharacters)
                break;
            clean.Append(char.IsControl(c) && c != '\n' ? ' ' : c);
        }
        // A cut never leaves half a character.
        if (clean.Length > 0 && char.IsHighSurrogate(clean[^1]))
            clean.Length--;
        return clean.ToString().Trim();
    }
}
