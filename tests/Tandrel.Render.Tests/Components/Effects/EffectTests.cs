using System.Numerics;
using Render.Components.Effects;
using Render.Components.Elements;
using Render.Structs.Game;
using Tandrel.Engine.Tweens;

namespace Render.Tests.Components.Effects;

public class EffectTests : IDisposable
{
    private readonly EffectFixture _game = new();

    public void Dispose() => _game.Dispose();

    private static Effect Fx(string json) => EffectFixture.Fx(json);

    /// <summary>Configures and starts an effect on the element; counts its completions.</summary>
    private (Tween? Returned, List<Tween> Handed, Func<int> Completions) Start(GeEffect effect, string record, GeGameObject? element = null)
    {
        var completions = 0;
        var handed = new List<Tween>();
        effect.SetConfig(Fx(record));
        effect.OnEffectCompleted += () => completions++;
        var returned = effect.Start(element ?? _game.Probe, handed.Add);
        return (returned, handed, () => completions);
    }

    [Theory]
    [InlineData(null, null, 1)]
    [InlineData("0", null, 1)]
    [InlineData("2", null, 3)]
    [InlineData("1", "true", 4)]
    [InlineData("0", "TRUE", 2)]
    [InlineData("-1", null, -1)]
    [InlineData("-1", "true", -1)]
    [InlineData("two", "yes", 1)]
    public void The_repeat_counts_extra_plays_and_yoyo_doubles_each(string? repeat, string? yoyo, int loops)
    {
        var effect = new Move();
        var config = new EffectTweenConfig { repeat = repeat, yoyo = yoyo };

        effect.SetConfig(new Effect { tweenConfig = config });

        Assert.Equal(loops, effect.loops);
    }

    [Fact]
    public void Settings_are_read_from_their_texts_and_a_pooled_effect_forgets_the_last_record()
    {
        var effect = new Shake();
        effect.SetConfig(Fx("{ 'intensity': '0.01', 'fromAlpha': '0.2', 'tweenConfig': { 'duration': '1500', 'delay': '250', 'repeatDelay': 'soon', 'repeat': '1', 'yoyo': 'true', 'props': { 'x': '356.4', 'y': '-20', 'angle': '90', 'scaleX': '1.5', 'alpha': '0.75' } } }"));

        Assert.Equal((20f, 0.2f, 1.5f, 0.25f, 0f, 1, true), (effect.intensity, effect.fromAlpha, effect.duration, effect.delay, effect.repeatDelay, effect.repeat, effect.yoyo));
        // A fraction moves by the whole pixels the end state keeps, not by nothing.
        Assert.Equal((356, -20, -90f, 1.5f, 0f, 0.75f), (effect.x, effect.y, effect.angle, effect.scaleX, effect.scaleY, effect.toAlpha));

        effect.SetConfig(new Effect());
        Assert.Equal((0f, 0f, 0f, 0, false, 0, 0, 0f, 0f, 1), (effect.intensity, effect.duration, effect.delay, effect.repeat, effect.yoyo, effect.x, effect.y, effect.angle, effect.toAlpha, effect.loops));
    }

    [Theory]
    // repeat, yoyo, duration and pause (ms): the effect ends after every loop, pause included
    [InlineData("2", "false", 300, 100, 1.2)]
    [InlineData("1", "true", 250, 0, 1.0)]
    [InlineData("0", "false", 500, 0, 0.5)]
    [InlineData("1", "false", 300, 0, 0.6)]
    [InlineData("3", "false", 300, 0, 1.2)]
    [InlineData("5", "false", 300, 0, 1.8)]
    [InlineData("9", "false", 300, 0, 3.0)]
    [InlineData("10", "false", 300, 0, 3.3)]
    [InlineData("20", "false", 300, 0, 6.3)]
    [InlineData("9", "true", 600, 0, 12.0)]
    [InlineData("20", "false", 100, 200, 6.3)]
    public void An_effect_completes_once_after_its_last_loop(string repeat, string yoyo, int duration, int pause, double seconds)
    {
        var (_, _, completions) = Start(new FadeIn(), $"{{ 'tweenConfig': {{ 'duration': '{duration}', 'repeatDelay': '{pause}', 'repeat': '{repeat}', 'yoyo': '{yoyo}', 'props': {{ 'alpha': '1' }} }} }}");

        _game.Player.RunFor(seconds - 0.1);
        Assert.Equal(0, completions());
        _game.Player.RunFor(0.2);
        Assert.Equal(1, completions());
        // Back and forth ends where it began (no fromAlpha: at 0); restart ends at the target.
        Assert.Equal(yoyo == "true" ? 0f : 1f, _game.Group.Alpha, 3);
    }

    [Fact]
    public void A_start_delay_returns_the_wait_and_hands_the_effect_over_when_it_begins()
    {
        var (returned, handed, completions) = Start(new FadeIn(), "{ 'tweenConfig': { 'delay': '500', 'duration': '300', 'props': { 'alpha': '1' } } }");

        Assert.NotNull(returned);
        _game.Player.RunFor(0.45);
        Assert.Empty(handed);
        Assert.Equal(0.5f, _game.Group.Alpha);

        _game.Player.RunFor(0.1);
        var effect = Assert.Single(handed);
        Assert.NotSame(returned, effect);
        // Without fromAlpha the fade starts from nothing, not from the 0.5 the group had.
        Assert.InRange(_game.Group.Alpha, 0.01f, 0.49f);
        _game.Player.RunFor(0.3);
        Assert.Equal((1, 1f), (completions(), _game.Group.Alpha));
    }

    [Theory]
    [InlineData("'fromAlpha': '0.3',", 0.3f)]
    [InlineData("'fromAlpha': '-1',", 0.5f)]
    [InlineData("", 0f)]
    public void A_fade_starts_from_its_from_opacity_or_from_where_the_group_is(string from, float start)
    {
        var (_, handed, _) = Start(new FadeOut(), $"{{ {from} 'tweenConfig': {{ 'duration': '1000', 'props': {{ 'alpha': '1' }} }} }}");
        var sequence = Assert.Single(handed);

        sequence.Goto(0);

        Assert.Equal(start, _game.Group.Alpha, 3);
    }

    [Fact]
    public void Moves_rotations_scales_and_shakes_act_on_the_element_rectangle()
    {
        var node = _game.Node;
        var start = node.LocalPosition;
        node.LocalScale = new Vector2(2, 1);
        Start(new Move(), "{ 'tweenConfig': { 'duration': '200', 'props': { 'x': '30', 'y': '-40' } } }");
        Start(new Rotate(), "{ 'tweenConfig': { 'duration': '200', 'props': { 'angle': '90' } } }");
        Start(new Scale(), "{ 'tweenConfig': { 'duration': '200', 'props': { 'scaleX': '1.5', 'scaleY': '3' } } }");
        _game.Player.RunFor(0.3);

        Assert.Equal(start + new Vector2(30, -40), node.LocalPosition);
        Assert.Equal(-90f, node.Rotation, 3);
        Assert.Equal(new Vector2(3, 3), node.LocalScale);
    }

    [Fact]
    public void A_shake_moves_sideways_only_within_its_strength_and_ends_where_it_began()
    {
        var node = _game.Node;
        var start = node.LocalPosition;
        Start(new Shake(), "{ 'intensity': '0.01', 'tweenConfig': { 'duration': '500' } }");
        var widest = 0f;
        for (var i = 0; i < 15; i++)
        {
            _game.Player.Step();
            Assert.Equal(start.Y, node.LocalPosition.Y);
            widest = MathF.Max(widest, MathF.Abs(node.LocalPosition.X - start.X));
        }

        Assert.InRange(widest, 0.5f, 20.001f);
        _game.Player.RunFor(0.2);
        Assert.Equal(start, node.LocalPosition);
    }

    [Fact]
    public void Without_the_part_it_animates_an_effect_completes_at_once()
    {
        var bare = new GeGameObject(_game.Player.Current, new Element { _cid = "bare" });

        foreach (var (effect, element) in new (GeEffect, GeGameObject)[] { (new FadeIn(), bare), (new Move(), bare), (new Shake(), bare), (new TypeWriter1(), _game.Probe), (new TypeWriter2(), bare) })
        {
            var (returned, handed, completions) = Start(effect, "{ 'tweenConfig': { 'duration': '1000', 'delay': '500' } }", element);
            Assert.Equal((null, 0, 1), (returned, handed.Count, completions()));
        }
    }

    [Theory]
    [InlineData("typewriter1", 40, "{ 'delay': '50' }", 2.0)]
    [InlineData("typewriter", 10, "{ 'delay': '100', 'duration': '5000' }", 1.0)]
    [InlineData("typewriter2", 40, "{ 'delay': '50', 'duration': '600' }", 0.6)]
    public void A_typewriter_reveals_the_text_at_its_pace(string kind, int length, string tween, double seconds)
    {
        var text = string.Concat(Enumerable.Repeat("abcde", 8))[..length];
        _game.Text.PatchConfig(new Element { text = text });
        _game.Text.Render(null, false, false);
        var effect = (GeEffect)_game.Player.App.Kinds.Effects.Find(kind)!();
        effect.Prepare(_game.Text);
        Assert.Equal("", _game.Text.GetText()!.Text);

        var (returned, handed, completions) = Start(effect, $"{{ 'tweenConfig': {tween} }}", _game.Text);
        Assert.Null(returned);
        Assert.Single(handed);
        _game.Player.RunFor(seconds / 2);
        Assert.InRange(_game.Text.GetText()!.Text.Length, length / 2 - 2, length / 2 + 2);
        _game.Player.RunFor(seconds / 2 - 0.1);
        Assert.Equal(0, completions());
        _game.Player.RunFor(0.15);

        Assert.Equal((1, text), (completions(), _game.Text.GetText()!.Text));
    }

    [Theory]
    [InlineData("typewriter1", "{ 'delay': '50' }", "15", 4.0)]
    [InlineData("typewriter1", "{ 'delay': '50' }", "60", 1.0)]
    [InlineData("typewriter2", "{ 'duration': '600' }", "15", 1.2)]
    [InlineData("typewriter", "{ 'delay': '25' }", "30", 1.0)]
    public void The_players_text_speed_scales_every_typewriters_reveal(string kind, string tween, string speed, double seconds)
    {
        var settings = new global::Render.Preferences.PlayerSettings();
        settings.TrySetTextSpeed(speed);
        global::Render.App.App.playerSettings = settings;
        var text = string.Concat(Enumerable.Repeat("abcde", 8));
        _game.Text.PatchConfig(new Element { text = text });
        _game.Text.Render(null, false, false);
        var effect = (GeEffect)_game.Player.App.Kinds.Effects.Find(kind)!();
        effect.Prepare(_game.Text);

        var (_, _, completions) = Start(effect, $"{{ 'tweenConfig': {tween} }}", _game.Text);
        _game.Player.RunFor(seconds - 0.1);
        Assert.Equal(0, completions());
        Assert.NotEqual(text, _game.Text.GetText()!.Text);
        _game.Player.RunFor(0.15);

        Assert.Equal((1, text), (completions(), _game.Text.GetText()!.Text));
    }

    [Theory]
    [InlineData("typewriter1", "{ 'delay': '50' }")]
    [InlineData("typewriter2", "{ 'duration': '600' }")]
    public void Instant_text_shows_whole_and_completes_the_typewriter_as_it_starts(string kind, string tween)
    {
        var settings = new global::Render.Preferences.PlayerSettings();
        settings.TrySetTextSpeed("instant");
        global::Render.App.App.playerSettings = settings;
        _game.Text.PatchConfig(new Element { text = "All at once" });
        _game.Text.Render(null, false, false);
        var effect = (GeEffect)_game.Player.App.Kinds.Effects.Find(kind)!();
        effect.Prepare(_game.Text);

        var (returned, handed, completions) = Start(effect, $"{{ 'tweenConfig': {tween} }}", _game.Text);

        Assert.Equal((null, 0, 1, "All at once"), (returned, handed.Count, completions(), _game.Text.GetText()!.Text));
    }

    [Fact]
    public void A_text_kind_that_names_no_widget_is_revealed_in_the_first_text_widget_on_its_node()
    {
        var element = new PlainText(_game.Player.Current, new Element { _cid = "plain", text = "abc" });
        var widget = element.GetGameObject()!.AddChild("Text").AddComponent<Tandrel.Engine.Ui.Widgets.UiText>();
        widget.Text = "abc";
        var effect = new TypeWriter1();
        effect.Prepare(element);
        Assert.Equal("", widget.Text);

        var (_, _, completions) = Start(effect, "{ 'tweenConfig': { 'delay': '100' } }", element);
        _game.Player.RunFor(0.4);

        Assert.Equal((1, "abc"), (completions(), widget.Text));
    }

    private sealed class PlainText(global::Render.Scenes.GeScene scene, Element config)
        : GeGameObject<Tandrel.Render.Tests.Support.ProbeElement.ProbeView>(scene, config, ElementType.Text);

    [Fact]
    public void The_factory_pools_per_element_and_kind_and_takes_back_what_it_handed_out()
    {
        var kinds = _game.Player.App.Kinds.Effects;

        var first = EffectFactory.Get(kinds, "s1p", "fadein")!;
        Assert.IsType<FadeIn>(first);
        Assert.Null(EffectFactory.Get(kinds, "s1p", "spin"));
        Assert.True(EffectFactory.TryGetPool(kinds, "s1p", "FADEIN", out var pool));
        Assert.Equal((8, 7), (pool.CreatedCount, pool.UsableCount));

        first.OnEffectCompleted += () => throw new InvalidOperationException("a handler of the last use");
        EffectFactory.Recycle(kinds, "s1p", first);
        var again = EffectFactory.Get(kinds, "s1p", "fadeIn")!;

        Assert.Same(first, again);
        Assert.NotSame(first, EffectFactory.Get(kinds, "s1q", "fadeIn"));
        var error = Assert.Throws<ArgumentException>(() => EffectFactory.Recycle(kinds, "s1p", null));
        Assert.StartsWith("Effect is null.", error.Message);
        // Handed out again without the handlers of its last use.
        Start((GeEffect)again, "{ 'tweenConfig': { 'duration': '0' } }");
        _game.Player.Step(2);
    }
}
