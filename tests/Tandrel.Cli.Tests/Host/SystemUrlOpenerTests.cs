/*
 * Checks how SystemUrlOpener hands an address to an external program, using a small shell script
 * as that program. The script leaves a file behind when it runs, so the tests learn from the file
 * system whether it was started and with what.
 */
using System.Diagnostics;
using Tandrel.Host;

namespace Tandrel.Cli.Tests.Host;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class SystemUrlOpenerTests
{
    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_and_nothing_in_it_runs()
    {
        using var folder = new TempFolder();
        var record = Path.Combine(folder.Path, "args.txt");
        var marker = Path.Combine(folder.Path, "ran");
        var opener = Path.Combine(folder.Path, "opener.sh");
        // Records the argument count and the first argument, then renames the finished file into
        // place, so the polling loop below cannot read a half-written record.
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > \"" + record + ".tmp\" && mv \"" + record + ".tmp\" \"" + record + "\"\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The space, semicolon and $( ) would split the address or create the marker if a shell
        // interpreted it.
        var url = "https://example.org/a?q=a b;touch " + marker + "&r=$(touch " + marker + ")";

        new SystemUrlOpener(opener).Open(url);

        var watch = Stopwatch.StartNew();
        while (!File.Exists(record) && watch.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(20);
        Assert.Equal(new[] { "1", url }, File.ReadAllLines(record));
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void An_address_that_is_not_web_never_reaches_the_opener()
    {
        using var folder = new TempFolder();
        var marker = Path.Combine(folder.Path, "ran");
        var opener = Path.Combine(folder.Path, "opener.sh");
        File.WriteAllText(opener, "#!/bin/sh\ntouch \"" + marker + "\"\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        new SystemUrlOpener(opener).Open("file:///etc/passwd");

        Assert.False(File.Exists(marker));
    }
}
