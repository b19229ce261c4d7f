namespace Tandrel.DemoArt;

/// <summary>
/// Draws the demo game's pictures into a folder: `Tandrel.DemoArt OUTDIR`. The build runs it once and
/// again only when this program changes, so the repository holds no picture files.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("Usage: Tandrel.DemoArt OUTDIR");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        foreach (var (name, draw) in Pictures.All)
            Pictures.Save(Path.Combine(args[0], name), draw);
        return 0;
    }
}
