/*
 * Checks the visual effects of scenes and elements: fades, flashes, zooms, shakes and typewriters.
 * Scene effects are mostly started with RunEffects, which returns a task, and the tests advance
 * the headless clock and compare alpha, scale, position and child nodes with that task's state.
 * Element effects are read from the story, where packs are expanded into one list for an
 * Animation, and a typewriter also holds back the scene's mounting. The timings are chosen so that
 * the checks fall clearly before, during or after a tween.
 */
using System.Numerics;
using Render.Components.Effects;
using Render.Structs.Game;
using Tandrel.Engine.Services;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;
using Tandrel.Render.Tests.Support;
using Animation = Render.Components.Animation;

namespace Render.Tests.Scenes;

public class SceneEffectsTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The scene text is placed right after the seq value, so it must begin with a comma when it is
    /// not empty.
    /// </summary>
    private static HeadlessPlayer Play(string scene, string extra = "") =>
        new HeadlessPlayer(Stories.With($"{{ 'uuid': 's1', 'type': 'stay', 'seq': 0 {scene} }}", extra)).Start();

    /// <summary>
    /// Wraps the effects in a scene record so that they are read by the same document reader as a
    /// story, including its single-quoted strings.
    /// </summary>
    private static List<Effect> Effects(string json) => Documents.ReadRecord<Scene>("{ 'effects': [" + json + "] }").effects!;

    /// <summary>
    /// The fade runs from 0.5 s to 1.5 s. At 0.45 s the scene must still be fully visible, at 0.6 s
    /// it has dropped to nearly nothing, at 1.1 s it is past half, and at 1.6 s it is back at 1.
    /// </summary>
    [Fact]
    public void A_scene_fading_in_after_a_delay_stays_visible_until_then_and_fades_in_from_nothing()
    {
        using var player = Play(", 'effects': [ { 'type': 'animate', 'for': 'fadeIn', 'tweenConfig': { 'delay': '500', 'duration': '1000' } } ]");
        var group = player.Current.GetViewObject()!.GetCanvasGroup();

        player.RunTo(0.45);
        Assert.Equal(1f, group.Alpha);
        player.RunTo(0.6);
        Assert.InRange(group.Alpha, 0f, 0.3f);
        player.RunTo(1.1);
        Assert.InRange(group.Alpha, 0.5f, 0.99f);
        player.RunTo(1.6);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_flash_covers_the_scene_in_its_colour_and_its_layer_is_gone_afterwards()
    {
        using var player = Play("");
        var scene = player.Current;
        var run = scene.RunEffects(Effects("{ 'type': 'animate', 'for': 'flash', 'flashColor': 'rgb(255, 255, 255)', 'tweenConfig': { 'duration': '300' } }"));

        // Four frames fall inside the 300 ms flash, so the layer exists and is partly transparent
        // when it is inspected.
        player.Step(4);
        var light = Assert.Single(scene.rootGameObject!.Children, c => c.Name == SceneEffectRunner.FlashNodeName);
        var image = light.GetComponent<UiImage>()!;
        Assert.Equal((1f, 1f, 1f), (image.Color.R, image.Color.G, image.Color.B));
        Assert.InRange(image.Color.A, 0.05f, 0.95f);
        Assert.Equal(new Vector2(1920, 1080), light.Size);
        Assert.False(run.IsCompleted);

        player.RunFor(0.3);
        Assert.DoesNotContain(scene.rootGameObject!.Children, c => c.Name == SceneEffectRunner.FlashNodeName);
        // The reference taken during the flash shows that the node was destroyed and not just
        // detached from the root.
        Assert.True(light.IsDestroyed);
        Assert.True(run.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Zoom ends at 400 ms and shake at 600 ms, its delay included, so the run should end with the
    /// shake. The spin and the filter would last 5 s; they start nothing, or the run could not
    /// finish in time.
    /// </summary>
    [Fact]
    public void Zoom_and_shake_move_the_parent_of_the_elements_and_the_run_waits_for_the_last()
    {
        using var player = Play("");
        var scene = player.Current;
        var target = scene.subGameObject!;
        var run = scene.RunEffects(Effects(
            "{ 'type': 'animate', 'for': 'zoomOut', 'tweenConfig': { 'duration': '400', 'props': { 'zoom': '1.2' } } }," +
            "{ 'type': 'animate', 'for': 'shake', 'intensity': '0.01', 'tweenConfig': { 'delay': '100', 'duration': '500' } }," +
            "{ 'type': 'animate', 'for': 'spin', 'tweenConfig': { 'duration': '5000' } }," +
            "{ 'type': 'filter', 'for': 'fadeOut', 'tweenConfig': { 'duration': '5000' } }"));
        // Keeps the largest shift seen on each axis, because a shaking node may pass through its
        // rest position in a given frame.
        var widest = Vector2.Zero;
        for (var i = 0; i < 15; i++)
        {
            player.Step();
            widest = Vector2.Max(widest, Vector2.Abs(target.LocalPosition));
        }

        Assert.Equal(new Vector2(1.2f, 1.2f), target.LocalScale);
        // The upper bound limits the shake to 20 units per axis, and the sum above 8 proves that
        // the node really moved.
        Assert.True(widest.X <= 20.001f && widest.Y <= 20.001f && widest.X + widest.Y > 8, $"shook by {widest}");
        Assert.False(run.IsCompleted);
        player.RunFor(0.2);
        Assert.True(run.IsCompletedSuccessfully);
        // Alpha is still 1, so the fadeOut of type filter had no effect on the scene.
        Assert.Equal(1f, scene.GetViewObject()!.GetCanvasGroup().Alpha);
    }

    [Fact]
    public void A_scene_fading_out_ends_transparent()
    {
        using var player = Play("");
        var scene = player.Current;
        var run = scene.RunEffects(Effects("{ 'type': 'animate', 'for': 'fadeOut', 'tweenConfig': { 'delay': '200', 'duration': '300' } }"));

        // At 0.15 s the 200 ms delay is still running, so nothing may have faded yet; the next
        // check, at 0.55 s, lies after the end at 0.5 s.
        player.RunFor(0.15);
        Assert.Equal(1f, scene.GetViewObject()!.GetCanvasGroup().Alpha);
        player.RunFor(0.4);
        Assert.Equal(0f, scene.GetViewObject()!.GetCanvasGroup().Alpha);
        Assert.True(run.IsCompletedSuccessfully);
    }

    /// <summary>
    /// An unknown animation name, a pack used as a scene effect and an empty list all give a task
    /// that is complete before a single frame runs, so a caller awaiting it is not held up.
    /// </summary>
    [Theory]
    [InlineData("{ 'type': 'animate', 'for': 'spin' }")]
    [InlineData("{ 'type': 'pack', 'for': 'fadeIn' }")]
    [InlineData("")]
    public void Effects_that_start_nothing_finish_at_once(string effects)
    {
        using var player = Play("");

        Assert.True(player.Current.RunEffects(effects.Length == 0 ? new List<Effect>() : Effects(effects)).IsCompletedSuccessfully);
    }

    /// <summary>
    /// The first fade would last until 1 s, but the check comes at 0.8 s. Its task being complete
    /// by then shows that the second fade ended it, and alpha 1 shows that it no longer pulls the
    /// scene towards transparent.
    /// </summary>
    [Fact]
    public void A_second_fade_of_the_scene_takes_over_and_both_runs_still_finish()
    {
        using var player = Play("");
        var scene = player.Current;
        var first = scene.RunEffects(Effects("{ 'type': 'animate', 'for': 'fadeOut', 'tweenConfig': { 'duration': '1000' } }"));
        player.RunFor(0.3);
        var second = scene.RunEffects(Effects("{ 'type': 'animate', 'for': 'fadeIn', 'tweenConfig': { 'duration': '300' } }"));
        player.RunFor(0.5);

        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.Equal(1f, scene.GetViewObject()!.GetCanvasGroup().Alpha);
    }

    [Fact]
    public void A_scene_recycled_during_its_effects_ends_the_run_and_leaves_no_layer_on_its_canvas()
    {
        using var player = Play("");
        var scene = player.Current;
        // The root and, further down, the target are fetched before the recycling, so that the
        // same nodes can be inspected once the scene has given them up.
        var root = scene.rootGameObject!;
        var run = scene.RunEffects(Effects("{ 'type': 'animate', 'for': 'flash', 'flashColor': '#000', 'tweenConfig': { 'duration': '2000' } }, { 'type': 'animate', 'for': 'zoomIn', 'tweenConfig': { 'duration': '2000', 'props': { 'zoom': '2' } } }"));
        player.Step(3);
        var target = scene.subGameObject!;
        Assert.NotEqual(Vector2.One, target.LocalScale);
        Assert.Contains(root.Children, c => c.Name == SceneEffectRunner.FlashNodeName);

        scene.RecycleOrClear();
        player.Step(3);

        // Recycling must cancel the run, not complete it, so that code awaiting the effects can
        // tell an interrupted run from a finished one.
        Assert.True(run.IsCanceled);
        Assert.DoesNotContain(root.Children, c => c.Name == SceneEffectRunner.FlashNodeName);
        // The pooled canvas was reset on its way back; no tween of the run moves it afterwards.
        Assert.Equal(Vector2.One, target.LocalScale);
    }

    /// <summary>
    /// Only element a yields an animation: its pack is expanded in place, before its own rotate.
    /// Element b has a dry-run pack and a filter, c a dry run written in capitals, and d a pack of
    /// another type and a key that does not exist.
    /// </summary>
    [Fact]
    public void Element_effects_come_from_animate_records_and_effect_packs_but_not_from_dry_runs()
    {
        const string packs = "'packs': [ { '_cid': 'k', 'type': 'effects', 'effects': [ { 'type': 'animate', 'for': 'fadeIn' }, { 'type': 'animate', 'for': 'move' }, { 'type': 'animate', 'for': 'shake' } ] }, { '_cid': 'j', 'type': 'jobs' } ]";
        // The packs are spliced into the app record by replacing text, so this depends on the
        // exact wording that Stories.With writes for that record.
        var document = Stories.With("""
            { 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [
              { '_cid': 'a', 'type': 'probe', 'effects': [ { 'type': 'pack', 'key': 'k' }, { 'type': 'animate', 'for': 'rotate' } ] },
              { '_cid': 'b', 'type': 'probe', 'effects': [ { 'type': 'pack', 'key': 'k', 'dryrun': 'true' }, { 'type': 'filter', 'for': 'fadeIn' } ] },
              { '_cid': 'c', 'type': 'probe', 'effects': [ { 'type': 'animate', 'for': 'fadeIn', 'dryrun': 'TRUE' } ] },
              { '_cid': 'd', 'type': 'probe', 'effects': [ { 'type': 'pack', 'key': 'j' }, { 'type': 'pack', 'key': 'none' } ] } ] }
            """).Replace("'app': { 'uuid': 'g',", "'app': { 'uuid': 'g', " + packs + ",");
        using var player = new HeadlessPlayer(document).Start();

        var animation = (Animation)Assert.Single(player.Current.animations);
        Assert.Same(player.Current.Elements.GetElement("a"), animation._component);
        Assert.Equal(new[] { "fadeIn", "move", "shake", "rotate" }, animation._effectConfigList.Select(e => e.forString));
    }

    [Fact]
    public void A_click_during_a_typewriter_completes_it_and_the_next_click_advances()
    {
        var document = Stories.Linear("s1", "s2").Replace("'seq': 0 }",
            "'seq': 0, 'elements': [ { '_cid': 't', 'type': 'textProbe', 'text': 'Once upon a time', 'style': { 'width': '600', 'height': '80' }, 'effects': [ { 'type': 'animate', 'for': 'typewriter1', 'tweenConfig': { 'delay': '100' } } ] } ] }");
        using var player = new HeadlessPlayer(document).Start();
        var text = ((TextProbeElement)player.Current.Elements.GetElement("t")!).GetText()!;

        // After the 100 ms delay the typewriter has had 0.4 s, enough for some but not all of the
        // 16 characters. The scene is not mounted while the text is still coming out.
        player.RunFor(0.5);
        Assert.InRange(text.Text.Length, 2, 8);
        Assert.False(player.Current.isMounted);

        // This click is used up by completing the text, so the path still holds only s1.
        player.Click();
        Assert.Equal("Once upon a time", text.Text);
        Assert.Equal(new[] { "s1" }, player.Scenes);

        // The two steps let the scene mount now that the text is complete; only then can a click
        // advance it.
        player.Step(2).Click().Step();
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
    }

    [Fact]
    public void A_typewriter_left_alone_mounts_the_scene_when_the_text_is_out()
    {
        var document = Stories.Linear("s1", "s2").Replace("'seq': 0 }",
            "'seq': 0, 'elements': [ { '_cid': 't', 'type': 'textProbe', 'text': 'Twelve chars', 'effects': [ { 'type': 'animate', 'for': 'typewriter', 'tweenConfig': { 'delay': '100' } } ] } ] }");
        using var player = new HeadlessPlayer(document).Start();

        // The 12 characters are out between 1.1 s and 1.3 s, with the 100 ms delay included.
        // Mounting has to fall in that window, without a click.
        player.RunFor(1.1);
        Assert.False(player.Current.isMounted);
        player.RunFor(0.2);
        Assert.True(player.Current.isMounted);
        Assert.Equal("Twelve chars", ((TextProbeElement)player.Current.Elements.GetElement("t")!).GetText()!.Text);
    }
}
