using System.Globalization;
using System.IO.Hashing;

namespace Tandrel.DemoArt;

/// <summary>
/// Makes the sample games' content at build time, so the repository holds no picture or sound files:
/// `Tandrel.DemoArt OUTDIR [SOUNDDIR]` draws the demo's pictures (and makes its sounds),
/// `--tidepool OUTDIR` the tide-pool sample's pictures, `--store OUTDIR` the development store's covers,
/// logo and theme thumbnails, and `--crc FILE OUTFILE` writes FILE's CRC-32 as decimal text (what the
/// store checks a downloaded archive against). The build runs it again only when its inputs change.
/// </summary>
public static class Program
{
    private const string Usage = "Usage: Tandrel.DemoArt OUTDIR [SOUNDDIR] | --tidepool OUTDIR | --store OUTDIR | --crc FILE OUTFILE";

    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["--tidepool", var folder]:
                Draw(folder, TidePoolPictures.All, Pictures.Save);
                return 0;
            case ["--store", var folder]:
                Draw(folder, StorePictures.All, StorePictures.Save);
                return 0;
            case ["--crc", var file, var output]:
                return WriteCrc(file, output);
            case [var first, ..] when first.StartsWith("--", StringComparison.Ordinal):
                break;
            case { Length: 1 or 2 }:
                Draw(args[0], Pictures.All, Pictures.Save);
                if (args.Length == 2)
                {
                    Directory.CreateDirectory(args[1]);
                    foreach (var (name, make) in Sounds.All)
                        Sounds.Save(Path.Combine(args[1], name), make);
                }
                return 0;
        }
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static void Draw<T>(string folder, IReadOnlyList<(string Name, T Draw)> pictures, Action<string, T> save)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, draw) in pictures)
            save(Path.Combine(folder, name), draw);
    }

    /// <summary>The CRC-32 of the whole file, the check a store download is held to.</summary>
    private static uint CrcOf(string file)
    {
        var crc = new Crc32();
        using (var stream = File.OpenRead(file))
            crc.Append(stream);
        return crc.GetCurrentHashAsUInt32();
    }

    private static int WriteCrc(string file, string output)
    {
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"{file}: no such file");
            return 1;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        File.WriteAllText(output, CrcOf(file).ToString(CultureInfo.InvariantCulture) + "\n");
        return 0;
    }
}
