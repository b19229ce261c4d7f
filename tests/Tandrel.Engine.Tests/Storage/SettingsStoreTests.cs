using Tandrel.Engine.Storage;

namespace Tandrel.Engine.Tests.Storage;

public class SettingsStoreTests
{
    [Fact]
    public void Settings_survive_a_restart()
    {
        using var folder = new TempFolder();
        var first = new SettingsStore(folder.Path);
        first.SetString("token", "abc");
        first.SetInt("count", 3);
        first.SetFloat("volume", 0.25f);
        first.SetString("gone", "x");
        first.DeleteKey("gone");

        var second = new SettingsStore(folder.Path);

        Assert.Equal("abc", second.GetString("token"));
        Assert.Equal(3, second.GetInt("count"));
        Assert.Equal(0.25f, second.GetFloat("volume"));
        Assert.False(second.HasKey("gone"));
        Assert.Equal("fallback", second.GetString("missing", "fallback"));
    }

    [Fact]
    public void The_settings_file_is_readable_by_its_owner_only()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);
        store.SetString("token", "secret");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
    }

    [Fact]
    public void A_damaged_settings_file_is_kept_aside_and_the_store_starts_empty()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, SettingsStore.FileName), "{ not json");

        var store = new SettingsStore(folder.Path);
        store.SetString("user", "{}");

        Assert.Equal("{ not json", File.ReadAllText(store.FilePath + ".damaged"));
        Assert.Equal("{}", new SettingsStore(folder.Path).GetString("user"));
    }

    [Theory]
    [InlineData("/from/cli", "/from/env", "/from/cli")]
    [InlineData(null, "/from/env", "/from/env")]
    [InlineData("", " ", null)]
    public void The_data_folder_prefers_the_command_line_then_the_environment(string? cli, string? env, string? expected)
    {
        var resolved = DataFolder.Resolve(cli, env);
        if (expected != null)
            Assert.Equal(expected, resolved);
        else
            Assert.EndsWith("tandrel", resolved);
    }

    [Fact]
    public void A_text_that_looks_like_a_date_reads_back_as_the_same_text()
    {
        using var folder = new TempFolder();
        new SettingsStore(folder.Path).SetString("StorePlayTimeUUID", "2026-12-23T03:15:00Z");

        Assert.Equal("2026-12-23T03:15:00Z", new SettingsStore(folder.Path).GetString("StorePlayTimeUUID"));
    }

    [Fact]
    public void A_number_too_large_for_an_integer_reads_as_the_fallback()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, SettingsStore.FileName), """{ "count": 99999999999 }""");

        Assert.Equal(-1, new SettingsStore(folder.Path).GetInt("count", -1));
    }
}
