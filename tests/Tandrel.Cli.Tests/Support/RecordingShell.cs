/*
 * Turns each shell request into a short text in Calls, in call order, without carrying it out, so
 * SetWindowed(1280, 720) is kept as "windowed 1280x720"; the screen size is fixed at 1920 by 1080.
 */
using Tandrel.Host;

namespace Tandrel.Cli.Tests.Support;

/// <summary>An application shell that remembers what the start-up scenes asked of it.</summary>
public sealed class RecordingShell : IHostShell
{
    public List<string> Calls { get; } = new();

    public int ScreenWidth => 1920;

    public int ScreenHeight => 1080;

    public void SetTargetFrameRate(int framesPerSecond) => Calls.Add("fps " + framesPerSecond);

    public void LoadScene(string name) => Calls.Add("load " + name);

    public void Quit() => Calls.Add("quit");

    public void SetWindowed(int width, int height) => Calls.Add($"windowed {width}x{height}");

    public void FreeUnusedAssets() => Calls.Add("free");
}
