/*
 * Checks how a window's stored place is fitted to the monitors present and how it survives the
 * trip through its file. Placement is tested as a pure calculation, while the file tests work in a
 * temporary folder of their own. Reading gives null for a missing or unusable file and writing
 * does not throw on failure, so the tests attach a WarningRecorder to the log to see what was
 * reported.
 */
using Tandrel.Desktop.Window;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;

namespace Tandrel.Desktop.Tests.Window;

public class WindowGeometryTests
{
    // Two monitors side by side: 1920×1080 at the origin, 2560×1440 to its right.
    private static readonly MonitorArea[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440) };

    /// <summary>
    /// The second monitor ends at x = 4480 and y = 1440, so a window at (4380, 1390) shows exactly
    /// 100 × 50 pixels and stays, while x = 4381 shows 99 and is moved. Centring on the first
    /// monitor gives (1920 - 800) / 2 = 560 and (1080 - 600) / 2 = 240.
    /// </summary>
    [Theory]
    // On a monitor, or mostly on one, or across both: as stored.
    [InlineData(100, 80, 1280, 720, 100, 80, 1280, 720)]
    [InlineData(2500, 300, 1600, 900, 2500, 300, 1600, 900)]
    [InlineData(1500, 200, 1280, 720, 1500, 200, 1280, 720)]
    [InlineData(-1180, 0, 1280, 720, -1180, 0, 1280, 720)]
    // Just enough of it left on a monitor to grab: 100 × 50 pixels.
    [InlineData(4380, 1390, 800, 600, 4380, 1390, 800, 600)]
    // Off every monitor (one unplugged, or moved): centred on the first.
    [InlineData(4381, 100, 800, 600, 560, 240, 800, 600)]
    [InlineData(100, 1391, 800, 600, 560, 240, 800, 600)]
    [InlineData(-5000, -5000, 1280, 720, 320, 180, 1280, 720)]
    [InlineData(6000, 200, 1600, 900, 160, 90, 1600, 900)]
    // Larger than the first monitor: made to fit it as well.
    [InlineData(9000, 0, 2560, 1440, 0, 0, 1920, 1080)]
    public void A_window_off_every_monitor_comes_back_centred_on_the_first(int x, int y, int width, int height, int placedX, int placedY, int placedWidth, int placedHeight)
    {
        // FullScreen is true throughout, to show that moving or shrinking the window does not drop
        // the flag.
        var stored = new WindowGeometry(x, y, width, height, FullScreen: true);

        var placed = stored.PlacedOn(TwoMonitors);

        Assert.Equal(new WindowGeometry(placedX, placedY, placedWidth, placedHeight, FullScreen: true), placed);
    }

    /// <summary>
    /// With an empty list there is nothing to judge the place against, so even coordinates far off
    /// any likely display are kept.
    /// </summary>
    [Fact]
    public void Without_monitor_information_the_window_opens_as_stored()
    {
        var stored = new WindowGeometry(-9000, 9000, 800, 600, false);

        Assert.Equal(stored, stored.PlacedOn(Array.Empty<MonitorArea>()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_geometry_written_reads_back_as_it_was(bool fullScreen)
    {
        using var folder = new TempFolder();
        var path = WindowGeometryFile.PathIn(folder.Path);
        // The smallest window there may be, beside a monitor to the left.
        var geometry = new WindowGeometry(-40, 1200, WindowGeometry.MinSide, WindowGeometry.MinSide, fullScreen);

        WindowGeometryFile.Write(path, geometry);

        Assert.Equal(geometry, WindowGeometryFile.Read(path));
        // Nothing is left beside it (the temporary file of the atomic write is gone).
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Path));
    }

    /// <summary>
    /// The cases cover broken JSON, a root that is no object, a missing field, a string or fraction
    /// for a whole number, and sizes or places out of range. 99999999999 does not even fit an int,
    /// whereas 20000000 does and is refused all the same.
    /// </summary>
    [Theory]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 800, \"height\": 600, \"fullScreen\": tru")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 800, \"height\": 600}")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": \"800\", \"height\": 600, \"fullScreen\": false}")]
    [InlineData("{\"x\": 10.5, \"y\": 20, \"width\": 800, \"height\": 600, \"fullScreen\": false}")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 159, \"height\": 600, \"fullScreen\": false}")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 800, \"height\": 32769, \"fullScreen\": false}")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 800, \"height\": 99999999999, \"fullScreen\": false}")]
    [InlineData("{\"x\": 10, \"y\": 20000000, \"width\": 800, \"height\": 600, \"fullScreen\": false}")]
    public void A_damaged_file_counts_as_none_with_a_warning(string text)
    {
        using var scope = ServiceScope.Begin("window geometry test");
        var warnings = new WarningRecorder();
        Log.AddSink(warnings);
        using var folder = new TempFolder();
        var path = WindowGeometryFile.PathIn(folder.Path);
        File.WriteAllText(path, text);

        Assert.Null(WindowGeometryFile.Read(path));

        // Exactly one line is allowed per failed read. The reason in the brackets differs from
        // case to case, so only the text around it is compared.
        var warning = Assert.Single(warnings.Lines);
        Assert.StartsWith($"The window's place in {path} cannot be read (", warning);
        Assert.EndsWith("); the window opens at its default size", warning);
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_file_counts_as_none_without_waiting_for_a_writer()
    {
        using var scope = ServiceScope.Begin("window geometry test");
        var warnings = new WarningRecorder();
        Log.AddSink(warnings);
        using var folder = new TempFolder();
        var path = WindowGeometryFile.PathIn(folder.Path);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
            mkfifo.WaitForExit();

        // Opening a FIFO for reading normally blocks until someone opens it for writing. The read
        // gets its own task so that a blocked one cannot hang the test.
        var read = Task.Run(() => WindowGeometryFile.Read(path));

        // WhenAny returns whichever task finishes first, so a read still waiting after 10 seconds
        // fails here because the delay is returned instead.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Null(await read);
        Assert.Equal($"The window's place in {path} cannot be read (it is not a regular file); the window opens at its default size", Assert.Single(warnings.Lines));
    }

    [Fact]
    public void A_geometry_that_cannot_be_written_is_one_error_line()
    {
        using var scope = ServiceScope.Begin("window geometry test");
        var lines = new WarningRecorder();
        Log.AddSink(lines);
        using var folder = new TempFolder();
        // A file where the data folder should be.
        File.WriteAllText(folder.File("data"), "");
        // The parent of this path is a regular file, so nothing can be created under it and the
        // write must fail, whatever the user's rights.
        var path = Path.Combine(folder.File("data"), WindowGeometryFile.FileName);

        // An exception escaping from here would fail the test: the failure has to end in the log.
        WindowGeometryFile.Write(path, new WindowGeometry(0, 0, 800, 600, false));

        Assert.StartsWith($"The window's place cannot be saved to {path}: ", Assert.Single(lines.Lines));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Having no file is an ordinary state, unlike a damaged one, so null comes back and the log
    /// stays empty.
    /// </summary>
    [Fact]
    public void A_missing_file_counts_as_none_without_a_word()
    {
        using var scope = ServiceScope.Begin("window geometry test");
        var warnings = new WarningRecorder();
        Log.AddSink(warnings);
        using var folder = new TempFolder();

        Assert.Null(WindowGeometryFile.Read(WindowGeometryFile.PathIn(folder.Path)));
        Assert.Empty(warnings.Lines);
    }

    /// <summary>
    /// Keeps only the message of an entry, not its level. The list has no lock; the FIFO test,
    /// which logs from another task, awaits that task before looking at it.
    /// </summary>
    private sealed class WarningRecorder : ILogSink
    {
        public List<string> Lines { get; } = new();

        /// <summary>
        /// Declines debug entries, which would otherwise count as lines and upset the checks for
        /// one line or none.
        /// </summary>
        public bool WantsDebug => false;

        public void Write(in LogEntry entry) => Lines.Add(entry.Message);
    }
}
