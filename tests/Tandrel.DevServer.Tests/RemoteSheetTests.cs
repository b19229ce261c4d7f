using System.Text;
using Render.Structs.Game;
using SkiaSharp;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Media.Textures;
using Loader = Render.Request.Request;

namespace Tandrel.DevServer.Tests;

/// <summary>Frame sheets downloaded by the player's loader from the content server on a free port.</summary>
public sealed class RemoteSheetTests : RemoteLoaderFixture
{
    private static readonly byte[] SheetPng = Texture2D.Solid(30, 10, SKColors.Coral).EncodePng();

    protected override void Serve(ServedFolder served)
    {
        served.Write("anim/walk.png", SheetPng);
        served.Write("anim/text.png", Encoding.UTF8.GetBytes("hello"));
    }

    private static readonly Animation ThreeFrames = new()
    {
        frames = new Dictionary<string, AnimationFrame>
        {
            ["a"] = new() { frame = new AnimationSize { x = 0, y = 0, w = 10, h = 10 } },
            ["b"] = new() { frame = new AnimationSize { x = 10, y = 0, w = 10, h = 10 } },
            ["c"] = new() { frame = new AnimationSize { x = 20, y = 0, w = 10, h = 10 } },
        },
    };

    /// <summary>Turns the main loop until the frames arrive (bounded: about thirty seconds, for a loaded machine).</summary>
    private List<Sprite> Load(string url, out int deliveredOnThread)
    {
        Loop.Install();
        List<Sprite>? frames = null;
        var thread = -1;
        Loader.LoadAnimationSpritesheetCallback(url, ThreeFrames, f =>
        {
            thread = Environment.CurrentManagedThreadId;
            frames = f;
        });
        PumpUntil(() => frames != null, 3000);
        deliveredOnThread = thread;
        return frames ?? throw new TimeoutException("the sheet never arrived");
    }

    [Fact]
    public void A_sheet_is_downloaded_cut_on_the_main_loop_and_its_bytes_cached_as_they_came()
    {
        var frames = Load("/anim/walk.png", out var thread);

        Assert.Equal(new[] { 0f, 10f, 20f }, frames.Select(f => f.Rect.X));
        Assert.All(frames, f => Assert.Equal(30, f.Texture.Width));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        var cacheFile = Path.Combine(Data.Path, "_anim_walk.png");
        WaitForFile(cacheFile);
        Assert.Equal(SheetPng, File.ReadAllBytes(cacheFile));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_cached_sheet_is_not_downloaded_again()
    {
        Load("/anim/walk.png", out _);
        WaitForFile(Path.Combine(Data.Path, "_anim_walk.png"));
        File.Delete(Path.Combine(Served.Content, "anim", "walk.png"));

        Assert.Equal(3, Load("/anim/walk.png", out _).Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_sheet_gives_no_frames_logs_the_address_and_is_not_cached()
    {
        Assert.Empty(Load("/anim/none.png", out _));

        Assert.Equal($"HTTP/1.1 404 Not Found, URL:{Served.Server.BaseAddress}/anim/none.png", Assert.Single(Errors));
        Thread.Sleep(50);
        Assert.False(File.Exists(Path.Combine(Data.Path, "_anim_none.png")));
    }

    [Fact]
    public void An_answer_that_is_no_picture_gives_no_frames_and_is_not_cached()
    {
        Assert.Empty(Load("/anim/text.png", out _));

        Assert.StartsWith("Load from remote failed : ", Assert.Single(Errors));
        Thread.Sleep(50);
        Assert.False(File.Exists(Path.Combine(Data.Path, "_anim_text.png")));
    }
}
