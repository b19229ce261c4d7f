/*
 * Points the process's PATH at an empty folder and checks that VideoTools.Locate then returns
 * null, warning once however the two lookups repeat. PATH belongs to the whole process, so it is
 * restored in the finally block.
 */
using Tandrel.Engine.Logging;
using Tandrel.Engine.Media.Video;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Components.Elements;

/// <summary>The decoding programs are looked up on the process's search path.</summary>
[Collection(ProcessWideState.Name)]
public sealed class VideoWithoutDecoderTests
{
    [Fact]
    public void A_search_path_without_ffmpeg_makes_videos_unplayable_with_one_warning_naming_it()
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        using var empty = new TempFolder();
        using var log = new RecordingLogSink();
        Environment.SetEnvironmentVariable("PATH", empty.Path);
        try
        {
            var first = VideoTools.Locate();
            var second = VideoTools.Locate();

            Assert.Null(first);
            Assert.Null(second);
            var warning = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("\"ffmpeg\"", warning.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
        // A failed lookup is not remembered: with PATH restored the tools are found again. This
        // needs a machine that has them on its PATH.
        Assert.NotNull(VideoTools.Locate());
    }
}
