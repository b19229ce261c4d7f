using System.Numerics;
using Render.Components;
using Render.Tests.Components.Effects;
using Animation = Render.Components.Animation;
using Render.Structs.Game;

namespace Render.Tests.Components;

public class AnimationTests : IDisposable
{
    private readonly EffectFixture _game = new();

    public void Dispose() => _game.Dispose();

    private Animation Animate(params string[] records)
    {
        var animation = new Animation(_game.Probe, records.Select(EffectFixture.Fx).ToList(), _game.Player.Current.props);
        animation.Prepare();
        return animation;
    }

    [Theory]
    // props, formatted x, y, scaleX, scaleY (the probe is 100 × 50 at scale 1 on the 1920 × 1080 canvas)
    [InlineData("{ 'x': '10%', 'y': '100' }", "192", "-100", "0", "0")]
    [InlineData("{ 'x': '-35', 'y': '10%' }", "-35", "-108", "0", "0")]
    [InlineData("{ 'scaleX': '200', 'scaleY': '50%' }", "0", "0", "2", "0.5")]
    [InlineData("{ 'scaleX': '25', 'scaleY': '150' }", "0", "0", "0.25", "3")]
    [InlineData("{}", "0", "0", "0", "0")]
    public void Targets_are_formatted_against_the_element_and_its_parent(string props, string x, string y, string scaleX, string scaleY)
    {
        var formatted = Animation.FormattedTweenConfig(EffectFixture.Fx($"{{ 'tweenConfig': {{ 'props': {props} }} }}"), _game.Probe, null).tweenConfig.props;

        Assert.Equal((x, y, scaleX, scaleY, ""), (formatted.x, formatted.y, formatted.scaleX, formatted.scaleY, formatted.angle));
    }

    [Theory]
    // scale, toAlpha: both axes and the zoom, the target opacity
    [InlineData("150%", null, "1.5", "1.5", null)]
    [InlineData("2", "0.4", "1", "1", "0.4")]
    [InlineData("0%", null, "1", "0", null)]
    public void A_scale_percentage_sets_both_axes_and_the_zoom_and_to_alpha_becomes_the_target(string scale, string? toAlpha, string both, string zoom, string? alpha)
    {
        var formatted = Animation.FormattedTweenConfig(new Effect { scale = scale, toAlpha = toAlpha }, null, null).tweenConfig.props;

        Assert.Equal((both, both, zoom, alpha), (formatted.scaleX, formatted.scaleY, formatted.zoom, formatted.alpha));
    }

    [Fact]
    public void A_pixel_target_on_an_element_of_no_size_keeps_its_scale()
    {
        var formatted = Animation.FormattedTweenConfig(EffectFixture.Fx("{ 'tweenConfig': { 'props': { 'scaleX': '200' } } }"), null, null).tweenConfig.props;

        Assert.Equal("1", formatted.scaleX);
    }

    [Theory]
    // effect: the record's x and y, style width, angle and opacity afterwards (the probe starts at 100, 40, 100 wide, opacity 0.5)
    [InlineData("{ 'for': 'move', 'tweenConfig': { 'duration': '100', 'props': { 'x': '10%' } } }", "292", "40", "100", null, "0.5")]
    [InlineData("{ 'for': 'move', 'tweenConfig': { 'duration': '100', 'props': { 'x': '-20', 'y': '100' } } }", "80", "140", "100", null, "0.5")]
    [InlineData("{ 'for': 'scale', 'tweenConfig': { 'duration': '100', 'props': { 'scaleX': '200', 'scaleY': '50%' } } }", "100", "40", "100", null, "0.5")]
    [InlineData("{ 'for': 'rotate', 'tweenConfig': { 'duration': '100', 'props': { 'angle': '90' } } }", "100", "40", "100", "90", "0.5")]
    [InlineData("{ 'for': 'fadeOut', 'toAlpha': '0.2', 'tweenConfig': { 'duration': '100' } }", "100", "40", "100", null, "0.2")]
    [InlineData("{ 'for': 'fadeOut', 'tweenConfig': { 'duration': '100', 'props': { 'alpha': '0.1' } } }", "100", "40", "100", null, "0.1")]
    [InlineData("{ 'for': 'fadeIn', 'toAlpha': '1', 'fromAlpha': '0.5', 'tweenConfig': { 'duration': '100', 'yoyo': 'true' } }", "100", "40", "100", null, "0.5")]
    public void A_finished_effect_writes_its_end_state_into_the_record(string record, string x, string y, string width, string? angle, string opacity)
    {
        var animation = Animate(record);
        animation.PlayAnim();
        _game.Player.RunFor(0.4);

        var config = _game.Probe.GetConfig();
        Assert.True(animation.IsCompleted);
        Assert.Equal((x, y, width, angle, opacity), (config.x, config.y, config.style.width, config.style.angle, config.style.opacity ?? "0.5"));
        // Rendered from the record: the element stays where its effect left it.
        Assert.Equal(float.Parse(opacity, System.Globalization.CultureInfo.InvariantCulture), _game.Group.Alpha, 3);
        Assert.Equal(new Vector2(float.Parse(x, System.Globalization.CultureInfo.InvariantCulture) - 960, 540 - float.Parse(y, System.Globalization.CultureInfo.InvariantCulture)), _game.Node.AnchoredPosition);
    }

    [Theory]
    // kind: the size kept in the record; containers keep the scaled size, other kinds their own
    [InlineData(ElementType.Img, "100", "50")]
    [InlineData(ElementType.Group, "200", "25")]
    [InlineData(ElementType.Component, "200", "25")]
    public void A_scale_ends_at_the_pixel_or_percent_target(string kind, string width, string height)
    {
        var element = new KindProbe(_game.Player.Current, _game.Probe.GetConfig(), kind);
        var animation = new Animation(element, new List<Effect> { EffectFixture.Fx("{ 'for': 'scale', 'tweenConfig': { 'duration': '100', 'props': { 'scaleX': '200', 'scaleY': '50%' } } }") }, null);
        animation.PlayAnim();
        _game.Player.RunFor(0.3);

        var node = element.GetGameObject()!;
        Assert.Equal(new Vector2(2, 0.5f), node.LocalScale);
        Assert.Equal((width, height), (element.GetConfig().style.width, element.GetConfig().style.height));
        // How a container shows a scaled size is its kind's render; a plain element keeps its size, scaled.
        if (kind == ElementType.Img)
            Assert.Equal(200f, node.Width * node.LocalScale.X);
    }

    private sealed class KindProbe(global::Render.Scenes.GeScene scene, Element config, string kind)
        : global::Render.Components.Elements.GeGameObject<Tandrel.Render.Tests.Support.ProbeElement.ProbeView>(scene, config, kind);

    [Fact]
    public void The_animation_counts_its_running_effects_and_reports_the_end_once()
    {
        var ends = 0;
        var animation = Animate(
            "{ 'for': 'fadeIn', 'toAlpha': '1', 'tweenConfig': { 'duration': '200' } }",
            "{ 'for': 'spin', 'tweenConfig': { 'duration': '5000' } }",
            "{ 'for': 'Move', 'tweenConfig': { 'duration': '600', 'props': { 'x': '5' } } }");
        animation.OnAnimationComplete += _ => ends++;
        Assert.True(animation.IsCompleted);

        animation.PlayAnim();
        // The scene starting its animations after an element's job did starts nothing twice.
        ((global::Render.Scenes.IElementAnimation)animation).Play();
        Assert.Equal(2, animation._completeCounter);
        _game.Player.RunFor(0.4);
        Assert.Equal((1, 0), (animation._completeCounter, ends));
        _game.Player.RunFor(0.4);

        Assert.Equal((true, 1), (animation.IsCompleted, ends));
        Assert.False(animation.HasTypewriter);
    }

    [Fact]
    public void A_skip_applies_the_end_state_of_an_effect_still_waiting_for_its_delay()
    {
        var animation = Animate("{ 'for': 'fadeOut', 'toAlpha': '0.2', 'tweenConfig': { 'delay': '1000', 'duration': '500' } }", "{ 'for': 'move', 'tweenConfig': { 'delay': '2000', 'duration': '500', 'props': { 'x': '50' } } }");
        animation.PlayAnim();
        _game.Player.RunFor(0.1);

        var ends = 0;
        animation.OnAnimationComplete += _ => ends++;
        animation.CompleteAnim(false);

        Assert.True(animation.IsCompleted);
        Assert.Equal(1, ends);
        Assert.Equal((0.2f, "0.2", "150"), (_game.Group.Alpha, _game.Probe.GetConfig().style.alpha, _game.Probe.GetConfig().x));
        _game.Player.RunFor(3);
        Assert.Equal((0.2f, "150"), (_game.Group.Alpha, _game.Probe.GetConfig().x));
    }

    [Fact]
    public void Two_fades_on_one_element_never_fight_and_both_count_as_ended()
    {
        var animation = Animate(
            "{ 'for': 'fadeOut', 'toAlpha': '0', 'fromAlpha': '-1', 'tweenConfig': { 'duration': '1000' } }",
            "{ 'for': 'fadeIn', 'toAlpha': '1', 'fromAlpha': '-1', 'tweenConfig': { 'delay': '300', 'duration': '300' } }");
        animation.PlayAnim();
        _game.Player.RunFor(0.35);
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            _game.Player.Step();
            seen.Add(_game.Group.Alpha);
        }
        _game.Player.RunFor(0.5);

        Assert.Equal(seen.OrderBy(a => a), seen);
        Assert.True(animation.IsCompleted);
        Assert.Equal(1f, _game.Group.Alpha);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_endless_effect_keeps_the_animation_running_until_it_is_skipped_and_stops_when_killed(bool kill)
    {
        var animation = Animate("{ 'for': 'typewriter', 'tweenConfig': { 'delay': '10' } }", "{ 'for': 'fadeIn', 'toAlpha': '1', 'tweenConfig': { 'duration': '300', 'repeat': '-1', 'yoyo': 'true' } }");
        animation.PlayAnim();
        _game.Player.RunFor(2);

        Assert.True(animation.HasTypewriter);
        Assert.False(animation.IsCompleted);
        animation.CompleteAnim(kill);
        Assert.True(animation.IsCompleted);
        Assert.True(animation.HasTypewriter);
        var alpha = _game.Group.Alpha;
        _game.Player.RunFor(0.1);
        // Skipped, an endless effect goes on; killed, it stops where it was.
        Assert.Equal(kill, alpha == _game.Group.Alpha);
    }

    [Fact]
    public void A_finished_effect_goes_back_to_its_pool_and_a_late_skip_leaves_its_next_use_alone()
    {
        var first = Animate("{ 'for': 'fadeIn', 'toAlpha': '1', 'tweenConfig': { 'duration': '100' } }");
        var effect = first._effects.Single();
        first.PlayAnim();
        _game.Player.RunFor(0.2);
        Assert.True(global::Render.Components.Effects.EffectFactory.TryGetPool(_game.Player.App.Kinds.Effects, "s1p", "fadeIn", out var pool));
        Assert.Equal((8, 8), (pool.CreatedCount, pool.UsableCount));

        var next = Animate("{ 'for': 'fadeOut', 'toAlpha': '0', 'tweenConfig': { 'duration': '100' } }", "{ 'for': 'fadeIn', 'toAlpha': '0.3', 'tweenConfig': { 'duration': '300' } }");
        Assert.Same(effect, next._effects[1]);
        next.PlayAnim();
        first.CompleteAnim(false);
        _game.Player.RunFor(0.4);

        Assert.True(next.IsCompleted);
        Assert.Equal("0.3", _game.Probe.GetConfig().style.alpha);
    }

    [Fact]
    public void An_effect_of_a_destroyed_element_ends_without_writing_to_it()
    {
        var animation = Animate("{ 'for': 'move', 'tweenConfig': { 'delay': '500', 'duration': '500', 'props': { 'x': '50' } } }", "{ 'for': 'fadeOut', 'toAlpha': '0', 'tweenConfig': { 'duration': '500' } }");
        animation.PlayAnim();
        _game.Player.RunFor(0.2);

        _game.Probe.Destroy();

        Assert.True(animation.IsCompleted);
        Assert.Equal("100", _game.Probe.GetConfig().x);
        Assert.Equal("destroyed", _game.Probe._lifecycle);
    }
}
