/*
 * Plays a skeleton element on the clock of a headless player and checks its timing, callbacks,
 * placing, skins and failures. Play builds the story, makes the archive available, starts the
 * player and hooks a counter to each callback. A test then runs the clock for a chosen time and
 * compares the counters and the root bone's rotation, which tells how far the animation has come.
 * Since "wave" lasts one second, the times are chosen to fall clearly before or after the end of a
 * play.
 */
using System.Numerics;
using Render.Components.Elements;
using Render.Structs.Game;
using Render.Tests.Scenes;
using Tandrel.Engine.Rendering;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Components.Elements;

public sealed class GeSkeletonTests : IDisposable
{
    private readonly SkeletonArchive _files = new();
    /// <summary>
    /// Null until Play has run, which is why Dispose checks it.
    /// </summary>
    private HeadlessPlayer? _player;

    /// <summary>
    /// One counter per callback; xUnit creates a new instance for each test case, so they start at
    /// 0.
    /// </summary>
    private int _each, _complete, _start, _pause, _resume, _stop;

    public void Dispose()
    {
        // The player goes first, as it uses the files of the archive.
        _player?.Dispose();
        _files.Dispose();
    }

    /// <summary>A scene with one skeleton element "sk" playing "wave" (one second) from the archive, plus the given fields.</summary>
    private GeSkeleton Play(string fields, string url = "/hero", string anims = "'anims': [ { 'key': 'wave' } ],")
    {
        // The anims and fields arguments bring their own trailing commas, so either may be empty.
        var element = "{ '_cid': 'sk', 'type': 'skeleton', 'url': '" + url + "', " + anims + " " + fields + " }";
        _player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [" + element + "] }",
            SkeletonArchive.Materials(("/hero", SkeletonArchive.HeroFiles))));
        // Has to precede Start, because the skeleton is loaded while the scene starts.
        _files.Use();
        _player.Start();
        var skeleton = (GeSkeleton)_player.Current.Elements.GetElement("sk")!;
        // The callbacks are attached after Start, so an autoplay that begins during it does not
        // raise _start.
        skeleton.OnEachComplete = () => _each++;
        skeleton.OnComplete = () => _complete++;
        skeleton.OnStart = () => _start++;
        skeleton.OnPause = () => _pause++;
        skeleton.OnResume = () => _resume++;
        skeleton.OnStop = () => _stop++;
        return skeleton;
    }

    private static float RootRotation(GeSkeleton element) => element.skelG!.Skeleton!.Bones[0].Rotation;

    /// <summary>
    /// In the delayed case the plays end at 1, 4 and 7 seconds, which makes three within 8. Without
    /// a delay, 4.5 seconds hold four full plays and half of a fifth.
    /// </summary>
    [Theory]
    [InlineData("'repeat': '0',", 8, 1, 1)]
    [InlineData("'repeat': 'x',", 8, 1, 1)]     // a count that is not a number counts as 0
    [InlineData("'repeat': '1',", 8, 2, 1)]
    [InlineData("'repeat': '2',", 8, 3, 1)]     // a count of N plays N + 1 times
    [InlineData("'repeat': '-1', 'repeatDelay': '2000',", 8, 3, 0)]   // plays at 0, 3 and 6 seconds
    [InlineData("", 4.5, 4, 0)]                 // no count: endless
    public void A_skeleton_plays_count_plus_one_times_and_then_completes(string repeat, double seconds, int plays, int completions)
    {
        Play(repeat);

        _player!.RunFor(seconds);

        Assert.Equal((plays, completions), (_each, _complete));
    }

    [Fact]
    public void The_first_pose_shows_frozen_until_the_element_plays()
    {
        var element = Play("'autoplay': 'false', 'repeat': '0',");
        _player!.RunFor(2);

        Assert.Equal((0, 0, 0f), (_start, _each, RootRotation(element)));
        Assert.False(element._isPlaying);
        // The animation is already set on the track although nothing plays, so the frozen pose is
        // that of "wave" at its beginning.
        Assert.Equal("wave", element.skelG!.AnimationState!.Current!.Animation.Name);

        element.Invoke("play", null);
        _player.RunFor(0.5);
        // Half a second is the middle of the wave, where the root stands near 45 degrees.
        Assert.InRange(RootRotation(element), 40f, 50f);
        _player.RunFor(0.6);

        Assert.Equal((1, 1, 1), (_start, _each, _complete));
    }

    [Fact]
    public void Play_starts_after_the_delay_and_a_re_render_does_not_restart_it()
    {
        var element = Play("'delay': '500', 'repeat': '0',");
        // The start itself takes time on the clock, so the moments below are counted from here.
        var created = _player!.Seconds;

        _player.RunTo(created + 0.45);
        Assert.Equal(0f, RootRotation(element));
        _player.RunTo(created + 1);
        Assert.InRange(RootRotation(element), 40f, 50f);

        // One second after creation the wave is half done and due to end at 1.5. The checks at 1.4
        // and 1.6 enclose that moment; a restart here would put the end at 2 or later.
        element.Render(null, false, false);
        _player.RunFor(0.4);
        Assert.Equal(0, _complete);
        _player.RunFor(0.2);
        Assert.Equal(1, _complete);
    }

    [Fact]
    public void Pause_keeps_the_pose_and_resume_goes_on_from_where_it_was()
    {
        var element = Play("'repeat': '0',");
        _player!.RunFor(0.5);
        element.Invoke("pause", null);
        var paused = RootRotation(element);

        _player.RunFor(2);
        Assert.Equal(paused, RootRotation(element));
        Assert.Equal(0, _each);

        element.Invoke("resume", null);
        // With the 0.5 s before the pause this makes 0.9 s of play, and the next run makes 1.1.
        // The two paused seconds must not count.
        _player.RunFor(0.4);
        Assert.Equal(0, _each);
        _player.RunFor(0.2);

        Assert.Equal((1, 1, 1, 1), (_pause, _resume, _each, _complete));
    }

    [Fact]
    public void Stop_during_the_repeat_delay_keeps_the_skeleton_still()
    {
        var element = Play("'repeat': '-1', 'repeatDelay': '1000',");
        // The first play ends at 1 s and the next is due at 2 s, so the stop falls into the gap
        // between them.
        _player!.RunFor(1.2);
        Assert.Equal(1, _each);

        element.Invoke("stop", null);
        _player.RunFor(3);

        // A stop raises OnStop only; it does not count as a completion.
        Assert.Equal((1, 1, 0), (_each, _stop, _complete));
        Assert.False(element._isPlaying);
        Assert.Equal(0, element._playCount);   // the count's end value: repeat + 1
    }

    [Fact]
    public void The_node_covers_the_skeletons_box_scaled_to_the_authored_size_with_the_anchor_on_the_position()
    {
        var element = Play("'autoplay': 'false', 'style': { 'left': '300', 'top': '200', 'width': '80', 'height': '60', 'anchor': [0.5, 1] },");
        var node = element.GetGameObject()!;

        // The node keeps the skeleton's own 40 × 30 box and reaches the authored 80 × 60 by a
        // scale of 2, so the bones need no converting.
        Assert.Equal(new Vector2(40, 30), node.SizeDelta);
        Assert.Equal(new Vector2(2, 2), node.LocalScale);
        Assert.Equal(new Vector2(0.5f, 0), node.Pivot);
        Assert.Equal(new Vector2(300 - 960, 540 - 200), node.AnchoredPosition);
        Assert.Equal("skeleton:sk:s1", node.Name);
        Assert.Equal("mounted", element._lifecycle);

        // The box's bottom centre (10, −5 in skeleton space) sits at (300, 200); the root is 10 left and
        // 5 up of it, twice as far on screen, and the 20×10 body around it doubles too.
        var quad = Assert.Single(new DrawListBuilder().Build(_player!.Ui.Screen).ItemsOf(element.skelG!.Node));
        // The root lands at (300 - 20, 200 - 10) = (280, 190), and the doubled body of 40 × 20
        // centred on it begins at (260, 180).
        Assert.Equal(new RectF(260, 180, 40, 20), Round(quad.Bounds));
    }

    /// <summary>
    /// Rounding takes out float noise, as the rectangles are compared for exact equality.
    /// </summary>
    private static RectF Round(RectF r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));

    [Fact]
    public void Skins_are_combined_once_for_the_same_list_and_again_for_a_new_one()
    {
        var element = Play("'skins': ['red', 'blue'],");
        var skeleton = element.skelG!.Skeleton!;
        var combined = skeleton.Skin;

        // The key is the skin names joined in order, with nothing between them.
        Assert.Equal(("skins", "redblue"), (combined!.Name, element._skinKey));
        Assert.Equal(0.4f, skeleton.Slots[0].Attachment!.Width, 5);   // red's wider body

        element.Render(null, false, false);
        // A new list object with the same names: the skin must be kept by content, not by list
        // identity.
        element.PatchConfig(new Element { skins = new List<string?> { "red", "blue" } });
        Assert.Same(combined, skeleton.Skin);

        element.PatchConfig(new Element { skins = new List<string?> { "blue" } });
        Assert.NotSame(combined, skeleton.Skin);
        Assert.Equal("blue", element._skinKey);
        Assert.Equal(0.2f, skeleton.Slots[0].Attachment!.Width, 5);   // back to the default body
    }

    [Theory]
    [InlineData("https://example.org/hero")]   // never loaded: no callback comes
    [InlineData("/elsewhere")]                 // no such material: the blank skeleton
    public void A_skeleton_that_cannot_be_had_does_not_play(string url)
    {
        var element = Play("", url);

        element.Invoke("play", null);
        _player!.RunFor(2);

        Assert.Equal((0, 0), (_each, _complete));
        // With the address that never loads, the element stays unmounted and an explicit play does
        // not raise OnStart. The missing material, by contrast, logs an error and still mounts.
        if (url.StartsWith("https"))
        {
            Assert.False(element.CheckCanPlay());
            Assert.Equal((0, false, "beforeMount"), (_start, element._isPlaying, element._lifecycle));
        }
        else
        {
            Assert.Contains(_player.Log.Errors, e => e.Contains("Cannot load the skeleton \"/elsewhere\""));
            Assert.Equal("mounted", element._lifecycle);
        }
    }

    [Fact]
    public void A_destroyed_skeleton_leaves_the_frame_loop_and_plays_no_more()
    {
        var element = Play("");
        _player!.RunFor(0.5);
        // Fetched before Destroy, so the node can still be examined afterwards.
        var node = element.GetGameObject()!;

        element.Destroy();
        // The wave would have ended half a second into this run, so _each staying 0 shows that the
        // clock no longer moves it.
        _player.RunFor(2);

        Assert.Equal((0, "destroyed", true), (_each, element._lifecycle, node.IsDestroyed));
        Assert.False(element.CheckCanPlay());
        element.Invoke("play", null);
        Assert.Equal(0, _start);
    }

    [Fact]
    public void A_render_after_a_hand_over_mounts_the_element_again_and_keeps_it_playing()
    {
        var element = Play("'repeat': '0',");
        _player!.RunFor(0.5);
        // The track is kept to tell continuing from restarting: after 0.5 + 0.6 s a continued wave
        // is complete, whereas a restarted one would be at 0.6.
        var track = element.skelG!.AnimationState!.Current;

        element.Handoff(_player.Current);
        element.Render(null, false, false);

        Assert.Equal("mounted", element._lifecycle);
        Assert.Same(track, element.skelG.AnimationState.Current);
        _player.RunFor(0.6);
        Assert.Equal(1, _complete);
    }

    [Theory]
    [InlineData("", "The skeleton element \"sk\" names no animation in its anims")]
    [InlineData("'anims': [ { 'key': 'fly' } ],", "The skeleton \"/hero\" has no animation \"fly\"")]
    public void Without_a_known_animation_the_setup_pose_stays_and_a_warning_says_why(string anims, string warning)
    {
        var element = Play("", anims: anims);
        _player!.RunFor(2);

        Assert.Contains(warning, _player.Log.Entries.Select(e => e.Message));
        // The element still counts as playing, but with no track to run, no play ever ends and the
        // root stays at 0.
        Assert.Equal((true, 0, 0f), (element._isPlaying, _each, RootRotation(element)));
        Assert.Equal("mounted", element._lifecycle);
    }
}
