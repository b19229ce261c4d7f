using System.Globalization;
using Render.Models.Db;
using Render.Utils;
using Tandrel.Engine.Logging;

namespace Render.Scenes;

public partial class GeScene
{
    // One flag per per-frame hook: a hook whose jobs outlast a frame is not started again by the
    // next frame while its previous run is still going.
    private bool _mountedInProgress;
    private bool _beforeUpdateInProgress;
    private bool _updatedInProgress;

    /// <summary>Whether a run of the mounted, beforeUpdate or updated hook is still under way.</summary>
    public bool IsHookInProgress => _mountedInProgress || _beforeUpdateInProgress || _updatedInProgress;

    /// <summary>The per-frame step: fast-forward or autoplay first, then the mounted or update hooks.</summary>
    public void Update()
    {
        if (isDestroyed)
            return;
        using var logPlace = EnterLogPlace();
        UpdateAdvancing();
        if (isMounted)
        {
            if (!_beforeUpdateInProgress && !_updatedInProgress)
                Run(RunUpdateHooks(), "Update hooks");
        }
        else if (!_mountedInProgress)
        {
            Run(RunMounted(), "Mounted");
        }
    }

    private void UpdateAdvancing()
    {
        if (isCreated && isQuickAutoplay)
        {
            StopAllAnimations(false);
            CompleteSceneEffects();
            if (_nextScenePrepared && !stopAllEvents)
            {
                OnClick(null);
                isQuickAutoplay = false;
            }
            else
            {
                SkipToNextWait();
            }
            return;
        }
        if (Number.FromString(JsonText.Of(Db.Get("sys.env.autoplay.1", false))) != 1)
            return;
        var delay = Number.FromString(JsonText.Of(Db.Get("sys.env.autoplayDelay.1", false)));
        if (_nextScenePrepared && !stopAllEvents)
        {
            if (delay == Database.SystemTables.Env.DefaultAutoplayDelay)
                delay = App.App.playerSettings.AutoForwardDelay(ShownCharacters());
            NextScene(Structs.Game.SceneJobEvent.Auto, delay.ToString(CultureInfo.InvariantCulture), _dispatchArgs);
            isQuickAutoplay = false;
        }
    }

    /// <summary>
    /// Fast-forward skips waiting, too: the scene's timers (delayed jobs, a delayed change of scene) all
    /// move forward by the time the nearest of them still had to wait, so that one runs in the next
    /// frame and the others keep their order and their distance from it. Each frame of the press
    /// skips to the next one; what they do is what they would have done at their own pace.
    /// </summary>
    private void SkipToNextWait()
    {
        double? nearest = null;
        foreach (var timer in _timers)
        {
            if (timer.WaitLeftMilliseconds is { } left && (nearest == null || left < nearest))
                nearest = left;
        }
        if (nearest is not > 0)
            return;
        // In the order they were started, so timers due at the same time stay in that order.
        foreach (var timer in _timers.ToArray())
            timer.Hasten(nearest.Value);
    }

    /// <summary>The characters the scene's texts show (whole graphemes), which the player's autoplay timing reads by.</summary>
    public int ShownCharacters()
    {
        var count = 0;
        foreach (var element in Elements)
        {
            if ((element is Components.Effects.ITextElement || element.GetGeType() == Structs.Game.ElementType.Text) && element.ShownText is { Length: > 0 } shown)
                count += new StringInfo(shown).LengthInTextElements;
        }
        return count;
    }

    private async Task RunMounted()
    {
        _mountedInProgress = true;
        try
        {
            await Mounted();
        }
        catch (OperationCanceledException) when (Lifetime.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
        finally
        {
            _mountedInProgress = false;
        }
    }

    private async Task RunUpdateHooks()
    {
        try
        {
            _beforeUpdateInProgress = true;
            try
            {
                await BeforeUpdate();
            }
            finally
            {
                _beforeUpdateInProgress = false;
            }
            try
            {
                foreach (var element in Elements)
                {
                    if (element.GetGeType() is "animation" or "component" or "gameLog")
                        element.Update();
                }
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
            _updatedInProgress = true;
            try
            {
                await Updated();
            }
            finally
            {
                _updatedInProgress = false;
            }
        }
        catch (OperationCanceledException) when (Lifetime.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }
}
