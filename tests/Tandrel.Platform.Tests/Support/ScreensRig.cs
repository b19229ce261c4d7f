using System.Numerics;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Store;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;

namespace Tandrel.Platform.Tests.Support;

/// <summary>
/// The store scene with its six screens on a headless loop of this test's thread, its addresses on
/// the development server of <see cref="StoreRig"/>, and a player that records what it is handed.
/// Nothing starts until <see cref="StartStore"/>, so a test can fill the catalogue first.
/// </summary>
public class ScreensRig : StoreRig, IPlayerHost
{
    public const double Frame = 1.0 / 30;

    public MainLoop Loop { get; private set; } = null!;

    public UiSystem Ui { get; private set; } = null!;

    public PlatformScene Scene { get; private set; } = null!;

    /// <summary>What the store handed to the player, in order.</summary>
    public List<(JObject Options, JObject? Document, IAssetArchive? Archive)> HandedOver { get; } = new();

    public List<string> Pages { get; } = new();

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        Loop = new MainLoop();
        Loop.Install();
        Ui = new UiSystem(Loop) { BuildDrawLists = false };
    }

    public override async Task DisposeAsync()
    {
        Scene?.Dispose();
        foreach (var (_, _, archive) in HandedOver)
            archive?.Dispose();
        Ui.Dispose();
        await base.DisposeAsync();
    }

    void IPlayerHost.HandOver(JObject options, JObject? gameData, IAssetArchive? archive) => HandedOver.Add((options, gameData, archive));

    /// <summary>Starts the store scene and turns frames until the Main list is built.</summary>
    public void StartStore()
    {
        Scene = new PlatformScene(Ui.Screen, this) { Env = Environments.dev, Config = Main.AddressesUnder(Host.Server.BaseAddress) };
        Scene.Events.PageShown += Pages.Add;
        Scene.Start();
        Assert.True(StepUntil(() => Scene.Main!.IsReady), "the Main list was never built");
    }

    /// <summary>Turns frames (a few milliseconds apart, for the network) until the condition holds; whether it did.</summary>
    public bool StepUntil(Func<bool> done, int frames = 1500)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            Loop.RunFrame(Frame);
            Thread.Sleep(4);
        }
        return done();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Loop.RunFrame(Frame);
    }

    /// <summary>Presses and releases the pointer on the centre of a node, through the input path, and turns two frames.</summary>
    public void Tap(string path)
    {
        var node = Ui.Screen.Find(path) ?? throw new InvalidOperationException("no node at " + path);
        var corners = node.ScreenCorners();
        var centre = corners.Aggregate(Vector2.Zero, (sum, c) => sum + c) / corners.Length;
        var now = Loop.Clock.Milliseconds;
        Ui.Script.Press(now, centre.X, centre.Y).Release(now + 1, centre.X, centre.Y);
        Step(2);
    }

    /// <summary>The names of the store canvases that show.</summary>
    public string[] Showing() =>
        new[] { Scene.LoginCanvas, Scene.MainCanvas, Scene.MessageCanvas, Scene.MyCanvas, Scene.PersonalCenterCanvas, Scene.CategoryCanvas }
            .Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();
}
