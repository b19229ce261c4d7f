/*
 * Tests SettingsStore, the key-value settings kept in a JSON file, and the choice of the data
 * folder by DataFolder.Resolve. A store reads its file when constructed and its setters write it,
 * so most tests build a second store on the same folder to see what really reached the disk. Files
 * that cannot be read are set aside under a dated name instead of being overwritten.
 */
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

        // Nothing was flushed or closed on the first store, so each set and delete must have been
        // saved by the time it returned.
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

    /// <summary>
    /// In turn: broken syntax, invalid UTF-8 inside a string, a number that is not finite, a root
    /// that is not an object, and arrays nested 300 deep.
    /// </summary>
    public static TheoryData<byte[]> UnreadableSettings => new()
    {
        "{ not json"u8.ToArray(),
        new byte[] { (byte)'{', (byte)'"', (byte)'u', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' },
        """{ "volume": NaN }"""u8.ToArray(),
        """[ "not", "an", "object" ]"""u8.ToArray(),
        System.Text.Encoding.UTF8.GetBytes(new string('[', 300) + new string(']', 300)),
    };

    [Theory]
    [MemberData(nameof(UnreadableSettings))]
    public void A_settings_file_that_cannot_be_read_exactly_is_kept_byte_for_byte_before_the_next_write(byte[] content)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(Path.Combine(folder.Path, SettingsStore.FileName), content);

        var store = new SettingsStore(folder.Path);
        store.SetString("user", "{}");

        var aside = Assert.Single(Directory.GetFiles(folder.Path, SettingsStore.FileName + ".damaged.*"));
        Assert.Matches(@"\.damaged\.\d{8}T\d{6}Z$", aside);
        // Compared as bytes, because reading the copy as text would hide a change to the invalid
        // UTF-8.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal("{}", new SettingsStore(folder.Path).GetString("user"));
    }

    [Fact]
    public void A_second_damage_in_the_same_second_keeps_both_copies()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, SettingsStore.FileName);
        File.WriteAllText(path, "first");
        // Constructing the store is enough to set the damaged file aside. The name's time stamp
        // ends at seconds, so two quick damages can ask for the same name, and the second must not
        // overwrite the first.
        _ = new SettingsStore(folder.Path);
        File.WriteAllText(path, "second");
        _ = new SettingsStore(folder.Path);

        // Sorted, because the order of a directory listing is not defined.
        var copies = Directory.GetFiles(folder.Path, SettingsStore.FileName + ".damaged.*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first", "second" }, copies);
    }

    [Fact]
    public void A_value_that_is_not_a_finite_number_is_refused_and_the_file_keeps_reading()
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);
        store.SetFloat("volume", 0.5f);
        // The bad value is dropped without an exception and the earlier 0.5 stays; JSON has no way
        // to write infinity, and a file holding it would be unreadable at the next start.
        store.SetFloat("volume", float.PositiveInfinity);

        Assert.DoesNotContain("Infinity", File.ReadAllText(store.FilePath));
        Assert.Equal(0.5f, new SettingsStore(folder.Path).GetFloat("volume"));
    }

    [Theory]
    [InlineData("/from/cli", "/from/env", "/from/cli")]
    [InlineData(null, "/from/env", "/from/env")]
    [InlineData("", " ", null)]
    public void The_data_folder_prefers_the_command_line_then_the_environment(string? cli, string? env, string? expected)
    {
        // Empty and blank values count as not given. The default path depends on the machine, so
        // just its ending is checked.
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
        // A reader that turns date-like strings into dates, as Newtonsoft.Json does by default,
        // could give the text back in another format.
        new SettingsStore(folder.Path).SetString("StorePlayTimeUUID", "2026-12-23T03:15:00Z");

        Assert.Equal("2026-12-23T03:15:00Z", new SettingsStore(folder.Path).GetString("StorePlayTimeUUID"));
    }

    [Fact]
    public void A_number_too_large_for_an_integer_reads_as_the_fallback()
    {
        using var folder = new TempFolder();
        // Written by hand, as SetInt cannot take the number: 99999999999 is above the int maximum
        // of 2147483647. It must neither wrap round nor throw.
        File.WriteAllText(Path.Combine(folder.Path, SettingsStore.FileName), """{ "count": 99999999999 }""");

        Assert.Equal(-1, new SettingsStore(folder.Path).GetInt("count", -1));
    }
}
