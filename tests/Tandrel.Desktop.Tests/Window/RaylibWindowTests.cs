/*
 * Runs the window's self test for 120 frames and takes its verdict, with the result's message as
 * the failure text.
 */
using Tandrel.Desktop.Window;
using Xunit.Abstractions;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>Needs a display: run with xvfb-run (see the Category=Window filter).</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class RaylibWindowTests
{
    private readonly ITestOutputHelper _output;

    public RaylibWindowTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Window_screenshot_shows_the_text_and_the_image_at_their_places()
    {
        // A fresh Guid in the name keeps runs that share the temp folder apart.
        var path = Path.Combine(Path.GetTempPath(), $"tandrel-window-{Guid.NewGuid():N}.png");
        try
        {
            var result = WindowSelfTest.Run(path, frames: 120);
            _output.WriteLine(result.Message);

            Assert.True(result.Passed, result.Message);
            Assert.Equal(120, result.Stats.Frames);
        }
        finally
        {
            // Reached after a failed assertion too; File.Delete does not throw when the file was
            // never written.
            File.Delete(path);
        }
    }
}
