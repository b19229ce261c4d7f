using System.Numerics;
using Render.Scenes;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Effects;

/// <summary>
/// Runs the effects of a whole scene: fade it in or out, shake or zoom the parent of its elements,
/// or flash a colour over it. The run ends when every effect that started a tween has ended (a kind
/// that starts none is not waited for), or when the scene's lifetime ends: its tweens then stop and
/// the flash layer goes.
/// </summary>
public static class SceneEffectRunner
{
    public const int ShakeVibrato = 100;
    public const float ShakeRandomness = 90;

    /// <summary>The name of the temporary layer of a flash.</summary>
    public const string FlashNodeName = "Light";

    public static Task Run(GeScene scene, List<Effect> effects, CancellationToken lifetime)
    {
        if (effects.Count == 0 || lifetime.IsCancellationRequested)
            return lifetime.IsCancellationRequested ? Task.FromCanceled(lifetime) : Task.CompletedTask;
        var run = new EffectRun(scene, lifetime);
        var group = scene.GetViewObject()?.GetCanvasGroup() ?? scene.rootGameObject?.GetComponent<UiGroup>();
        var target = scene.subGameObject;
        foreach (var effect in effects)
        {
            if (effect.type != EffectType.Animate)
                continue;
            var formatted = Animation.FormattedTweenConfig(effect, null, scene.props);
            var delay = Float.FromString(formatted.tweenConfig.delay) / 1000f;
            var duration = Float.FromString(formatted.tweenConfig.duration) / 1000f;
            switch (formatted.forString)
            {
                case SceneEffectKind.FadeIn when group != null:
                    FadeIn(run, group, delay, duration);
                    break;
                case SceneEffectKind.FadeOut when group != null:
                    run.Track(group.FadeTo(0, duration).SetDelay(delay));
                    break;
                case SceneEffectKind.Shake when target != null:
                    var strength = Float.FromString(formatted.intensity) * 2000f;
                    run.Track(target.ShakePosition(duration, new Vector2(strength, strength), ShakeVibrato, ShakeRandomness, fadeOut: true).SetDelay(delay));
                    break;
                case SceneEffectKind.ZoomIn or SceneEffectKind.Scale or SceneEffectKind.ZoomOut when target != null:
                    var zoom = Float.FromString(formatted.tweenConfig.props.zoom);
                    run.Track(target.ScaleTo(new Vector2(zoom, zoom), duration).SetDelay(delay));
                    break;
                case SceneEffectKind.Flash when scene.rootGameObject != null:
                    Flash(run, scene.rootGameObject, formatted.flashColor, delay, duration);
                    break;
            }
        }
        return run.Finish();
    }

    /// <summary>After the delay the scene turns transparent at once, then fades in.</summary>
    private static void FadeIn(EffectRun run, UiGroup group, float delay, float duration)
    {
        var done = run.Begin();
        Tween? fadeIn = null;
        var hide = group.FadeTo(0, 0).SetDelay(delay);
        hide.WhenCompleted(() =>
        {
            fadeIn = group.FadeTo(1, duration).WhenCompleted(done).WhenKilled(done);
            run.Add(fadeIn);
        });
        // Taken over by a newer fade before it began: it ends here.
        hide.WhenKilled(() =>
        {
            if (fadeIn == null)
                done();
        });
        run.Add(hide);
    }

    /// <summary>A full-size layer of the colour, shown when the fade starts and removed when it ends.</summary>
    private static void Flash(EffectRun run, UiNode root, string? flashColor, float delay, float duration)
    {
        var design = App.App.config;
        var width = design.width == 0 ? 1920 : design.width;
        var height = design.height == 0 ? 1080 : design.height;
        var light = new UiNode(FlashNodeName);
        light.SizeDelta = new Vector2(width, height);
        var image = light.AddComponent<UiImage>();
        image.Color = ParseHtmlColour(Color.ToHex(flashColor));
        image.RaycastTarget = false;
        run.Own(light);
        var done = run.Begin();
        var fade = image.FadeTo(0, duration).SetDelay(delay);
        fade.WhenStarted(() =>
        {
            if (!root.IsDestroyed)
            {
                light.SetParent(root);
                light.SetAsLastSibling();
            }
        });
        void End()
        {
            if (!light.IsDestroyed)
                light.Destroy();
            done();
        }
        fade.WhenCompleted(End).WhenKilled(End);
        run.Add(fade);
    }

    private static UiColor ParseHtmlColour(string hex)
    {
        // "#RRGGBB", as the colour helper writes it.
        var r = Convert.ToByte(hex.Substring(1, 2), 16);
        var g = Convert.ToByte(hex.Substring(3, 2), 16);
        var b = Convert.ToByte(hex.Substring(5, 2), 16);
        return UiColor.FromBytes(r, g, b);
    }

    /// <summary>The tweens of one run and the count of effects still running.</summary>
    private sealed class EffectRun
    {
        private readonly GeScene _scene;
        private readonly CancellationToken _lifetime;
        private readonly List<Tween> _tweens = new();
        private readonly List<UiNode> _nodes = new();
        private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private CancellationTokenRegistration _stopping;
        private int _started;
        private int _done;
        private bool _counting = true;

        public EffectRun(GeScene scene, CancellationToken lifetime)
        {
            _scene = scene;
            _lifetime = lifetime;
        }

        /// <summary>Counts one more effect and returns its end, which counts once.</summary>
        public Action Begin()
        {
            _started++;
            var ended = false;
            return () =>
            {
                if (ended)
                    return;
                ended = true;
                _done++;
                CheckFinished();
            };
        }

        public void Add(Tween tween)
        {
            _tweens.Add(tween);
            // Fast-forward finishes the scene's effects as it does its element animations.
            _scene.TrackEffect(tween);
        }

        public void Own(UiNode node) => _nodes.Add(node);

        /// <summary>An effect of one tween: it ends when the tween ends, or is killed (a newer tween took its value over).</summary>
        public void Track(Tween tween)
        {
            var done = Begin();
            tween.WhenCompleted(done).WhenKilled(done);
            Add(tween);
        }

        public Task Finish()
        {
            _counting = false;
            if (_started == 0)
                return Task.CompletedTask;
            CheckFinished();
            if (!_finished.Task.IsCompleted)
                _stopping = _lifetime.Register(Stop);
            return _finished.Task;
        }

        private void CheckFinished()
        {
            if (_counting || _done < _started)
                return;
            _finished.TrySetResult();
            _stopping.Dispose();
        }

        // The scene is gone: nothing of the run may act on its view any more.
        private void Stop()
        {
            if (_finished.Task.IsCompleted)
                return;
            _finished.TrySetCanceled(_lifetime);
            foreach (var tween in _tweens.ToArray())
                tween.Kill();
            foreach (var node in _nodes)
            {
                if (!node.IsDestroyed)
                    node.Destroy();
            }
        }
    }
}
