/*
 * Checks how PlayerSettings is loaded, saved and applied to the pace of the text. Each test works
 * in its own temporary folder, where it may first write a settings file by hand, and then reads
 * back the values, the logged warnings and what is left on disk. A damaged file costs all its
 * settings, a single bad value only itself, and a file that could not be read must not be
 * overwritten by a later save. The last tests cover the speed and waiting-time arithmetic without
 * touching the disk.
 */
using Render.Preferences;
using Tandrel.Engine.Services;
using Tandrel.Testing;

namespace Render.Tests.Preferences;

public sealed class PlayerSettingsTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");
    private readonly TempFolder _data = new();
    private readonly LogRecorder _log = new();

    /// <summary>
    /// Released in the reverse order of creation, so the scope outlasts the log recorder and the
    /// folder.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// The query runs anew each time it is enumerated, so it also sees warnings logged after an
    /// earlier check.
    /// </summary>
    private IEnumerable<string> Warnings => _log.Entries.Where(e => e.Level == Tandrel.Engine.Logging.LogLevel.Warning).Select(e => e.Message);

    [Fact]
    public void Settings_survive_a_save_and_a_load_and_the_file_is_the_owners_alone()
    {
        var settings = new PlayerSettings { SkipUnseen = true, AutoForwardBase = 400, AutoForwardPerCharacter = 25 };
        Assert.True(settings.TrySetTextSpeed("45.5"));

        Assert.True(settings.Save(_data.Path));
        var loaded = PlayerSettings.Load(_data.Path);

        Assert.Equal((true, (double?)45.5, false, 400, 25), (loaded.SkipUnseen, loaded.TextSpeed, loaded.InstantText, loaded.AutoForwardBase, loaded.AutoForwardPerCharacter));
        // Unix file modes cannot be read on Windows, so the check for owner-only access is left
        // out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_data.File(PlayerSettings.FileName)));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void No_file_gives_the_defaults_that_play_a_game_as_authored()
    {
        var settings = PlayerSettings.Load(_data.Path);

        Assert.Equal((false, (double?)null, false, 1000, 0), (settings.SkipUnseen, settings.TextSpeed, settings.InstantText, settings.AutoForwardBase, settings.AutoForwardPerCharacter));
        Assert.Equal(2.5f, settings.ScaleReveal(2.5f));
        // The default wait is 1000 + 0 * 500 = 1000, whatever the length of the text.
        Assert.Equal(1000, settings.AutoForwardDelay(500));
        // Loading alone must not create the file.
        Assert.False(File.Exists(_data.File(PlayerSettings.FileName)));
    }

    [Fact]
    public async Task Settings_from_a_file_that_cannot_be_read_do_not_replace_it()
    {
        // A FIFO is not read (it may never end), and writing into it would wait for a reader.
        var path = _data.File(PlayerSettings.FileName);
        // Needs the mkfifo command, so the test depends on a Unix-like system.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
            await mkfifo.WaitForExitAsync();
        // The load has to come first: it is what makes these settings refuse to be written later.
        var settings = PlayerSettings.Load(_data.Path);
        settings.SkipUnseen = true;

        // Saving runs on another thread so that, if it waited on the FIFO, the ten-second race
        // below would fail the test and not hang it.
        var save = Task.Run(() => settings.Save(_data.Path));

        Assert.Same(save, await Task.WhenAny(save, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.False(await save);
        // The FIFO must still be there, not replaced by an ordinary file.
        Assert.True(Tandrel.Engine.Storage.FileKind.IsSpecial(path));
        Assert.Contains(Warnings, w => w.Contains("it is not written in this run", StringComparison.Ordinal));
    }

    /// <summary>
    /// The contents are no JSON, a cut-off object, valid JSON that is not an object, and a number
    /// beyond the range of a double. In the second, "skipUnseen" was already readable, yet the
    /// default false is expected.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{ \"skipUnseen\": true ")]
    [InlineData("\"a text\"")]
    [InlineData("{ \"textSpeed\": 1e999 }")]
    public void A_damaged_file_gives_the_defaults_with_a_warning_and_is_kept_aside(string content)
    {
        var path = _data.File(PlayerSettings.FileName);
        File.WriteAllText(path, content);

        var settings = PlayerSettings.Load(_data.Path);

        Assert.Equal((false, (double?)null, 1000), (settings.SkipUnseen, settings.TextSpeed, settings.AutoForwardBase));
        Assert.Single(Warnings, w => w.Contains(path, StringComparison.Ordinal));
        // Nothing the player wrote is lost: an unreadable file is set aside, a readable one stays.
        var kept = Directory.GetFiles(_data.Path, PlayerSettings.FileName + "*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(kept)));
    }

    /// <summary>
    /// Each row spoils one setting and keeps good neighbours, whose values prove that reading went
    /// on. A speed of 0, a negative wait, a fraction where whole milliseconds are needed and
    /// 600001, one past ten minutes, are all refused.
    /// </summary>
    [Theory]
    [InlineData("{ \"skipUnseen\": \"yes\", \"autoForwardBase\": 300 }", "skipUnseen")]
    [InlineData("{ \"textSpeed\": 0, \"skipUnseen\": true, \"autoForwardBase\": 300 }", "textSpeed")]
    [InlineData("{ \"textSpeed\": \"fast\", \"skipUnseen\": true, \"autoForwardBase\": 300 }", "textSpeed")]
    [InlineData("{ \"autoForwardPerCharacter\": -5, \"skipUnseen\": true, \"autoForwardBase\": 300 }", "autoForwardPerCharacter")]
    [InlineData("{ \"autoForwardBase\": 2.5, \"skipUnseen\": true }", "autoForwardBase")]
    [InlineData("{ \"autoForwardBase\": 600001, \"skipUnseen\": true }", "autoForwardBase")]
    public void A_value_that_does_not_read_costs_only_that_setting(string content, string bad)
    {
        File.WriteAllText(_data.File(PlayerSettings.FileName), content);

        var settings = PlayerSettings.Load(_data.Path);

        Assert.Single(Warnings, w => w.Contains("\"" + bad + "\"", StringComparison.Ordinal));
        Assert.Equal(bad != "skipUnseen", settings.SkipUnseen);
        Assert.Equal(bad == "autoForwardBase" ? 1000 : 300, settings.AutoForwardBase);
        Assert.Equal((double?)null, settings.TextSpeed);
        Assert.Equal(0, settings.AutoForwardPerCharacter);
    }

    /// <summary>
    /// The authored pace counts as 30, so a reveal becomes authored * 30 / speed: 2 * 30 / 15 = 4
    /// and 2 * 30 / 60 = 1. "instant" gives zero, and "authored" leaves the time as it is.
    /// </summary>
    [Theory]
    [InlineData("authored", 2f, 2f)]
    [InlineData("30", 2f, 2f)]
    [InlineData("15", 2f, 4f)]
    [InlineData("60", 2f, 1f)]
    [InlineData("instant", 2f, 0f)]
    public void The_text_speed_scales_a_reveal_against_the_authored_pace(string speed, float authored, float expected)
    {
        var settings = new PlayerSettings();
        Assert.True(settings.TrySetTextSpeed(speed));

        Assert.Equal(expected, settings.ScaleReveal(authored), 4);
        Assert.Equal(speed == "30" ? "30" : speed, settings.TextSpeedText);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("10001")]
    [InlineData("quick")]
    [InlineData("")]
    public void A_text_speed_that_is_no_speed_is_refused_and_changes_nothing(string speed)
    {
        var settings = new PlayerSettings();
        // A valid speed is set first, so that a refused one that cleared or replaced it would
        // show.
        settings.TrySetTextSpeed("60");

        Assert.False(settings.TrySetTextSpeed(speed));
        Assert.Equal((double?)60, settings.TextSpeed);
    }

    [Fact]
    public void The_autoplay_wait_grows_with_each_character_up_to_ten_minutes()
    {
        var settings = new PlayerSettings { AutoForwardBase = 500, AutoForwardPerCharacter = 40 };

        // The waits are 500 + 40 * 0 = 500, 500 + 40 * 1 = 540 and 500 + 40 * 100 = 4500. With
        // int.MaxValue characters the product no longer fits an int, and the result must be the
        // maximum, not a wrapped or negative number.
        Assert.Equal(new[] { 500, 540, 4500, PlayerSettings.MaxAutoForwardMilliseconds },
            new[] { settings.AutoForwardDelay(0), settings.AutoForwardDelay(1), settings.AutoForwardDelay(100), settings.AutoForwardDelay(int.MaxValue) });
    }
}
