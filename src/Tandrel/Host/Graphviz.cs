using System.ComponentModel;
using System.Diagnostics;

namespace Tandrel.Host;

/// <summary>
/// Turns DOT text into a picture with Graphviz's `dot` program, started directly (no shell) with
/// the format as its only argument and the text on its standard input.
/// </summary>
public static class Graphviz
{
    public const string DefaultProgram = "dot";

    /// <summary>The picture's bytes in <paramref name="format"/> ("svg" or "png").</summary>
    /// <exception cref="GraphvizException">The program is missing or fails; the message says what to do.</exception>
    public static byte[] Render(string dotText, string format, string program = DefaultProgram)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-T" + format);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new Win32Exception();
        }
        catch (Win32Exception)
        {
            throw new GraphvizException(
                $"--format {format} needs Graphviz's '{program}' program, which is not installed (on Debian or Ubuntu: apt-get install graphviz). --format dot writes the map without it.");
        }
        using (process)
        {
            // Both outputs are read while the input is written, so a large graph cannot stall on a full pipe.
            var output = new MemoryStream();
            var copied = process.StandardOutput.BaseStream.CopyToAsync(output);
            var errors = process.StandardError.ReadToEndAsync();
            try
            {
                process.StandardInput.Write(dotText);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The program ended early; its exit code and message say why.
            }
            copied.GetAwaiter().GetResult();
            var message = errors.GetAwaiter().GetResult().Trim();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new GraphvizException($"'{program}' could not draw the map (exit code {process.ExitCode}){(message.Length > 0 ? ": " + message : ".")}");
            return output.ToArray();
        }
    }
}
