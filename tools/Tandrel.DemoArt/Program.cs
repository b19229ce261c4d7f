namespace Tandrel.DemoArt;

/// <summary>
/// Draws the demo game's pictures into a folder, and makes its sounds into a second one:
/// `Tandrel.DemoArt OUTDIR [SOUNDDIR]`. The build runs it once and again only when this program
/// changes, so the repository holds no picture or sound files.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("Usage: Tandrel.DemoArt OUTDIR [SOUNDDIR]");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        foreach (var (name, draw) in Pictures.All)
            Pictures.Save(Path.Combine(args[0], name), draw);
        if (args.Length == 2)
        {
            Directory.CreateDirectory(args[1]);
            foreach (var (name, make) in Sounds.All)
                Sounds.Save(Path.Combine(args[1], name), make);
        }
        return 0;
    }
}
