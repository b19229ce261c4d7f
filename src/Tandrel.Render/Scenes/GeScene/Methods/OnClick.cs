using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Events;
using Tandrel.Engine.Logging;
using Render.Models;

namespace Render.Scenes;

public partial class GeScene
{
    // Element patterns come from the editor and are mostly plain names or alternations; each is
    // compiled once, with the player's match time limit.
    private static readonly ConcurrentDictionary<string, Regex?> ElementPatterns = new(StringComparer.Ordinal);

    /// <summary>A click on the scene (elementName: the selected node, or none for the scene itself or a key).</summary>
    public void OnClick(string? elementName)
    {
        using var logPlace = EnterLogPlace();
        if (elementName != null && ClickBelongsToElement(elementName))
        {
            Log.Debug(uuid + " onClick scene, but has gameobjects prevent scene event");
            return;
        }
        if (!IsAllAnimationCompleted())
        {
            Log.Debug(uuid + " onClick scene to skip animations!");
            StopAllAnimations(false);
        }
        if (!_nextScenePrepared)
        {
            Log.Debug(uuid + " 'onClickToNext scene, but the nextParams not prepare yet.'");
            return;
        }
        if (stopAllEvents)
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "{0} 'onClickToNext scene, but stopAllEvents={1}'", uuid, stopAllEvents ? "True" : "False"));
            return;
        }
        Log.Debug(uuid + " onClick scene to NextScene");
        if (_nextSceneType == Structs.Game.SceneType.UserIf)
        {
            // The branch is chosen now, with the values the player has at the moment of the click.
            using (LogPlace.Enter(_nextSceneJobPlace))
                _dispatchArgs.payload.to = SceneConditions.RunSceneIfJobs(new List<Job> { _nextSceneJob }, props);
            if (_dispatchArgs.payload.to == Structs.Game.SceneType.Stay)
                return;
        }
        NextScene(SceneJobEvent.Auto, _nextSceneDelay.ToString(CultureInfo.InvariantCulture), _dispatchArgs);
    }

    /// <summary>
    /// The handler of the scene's full-screen button. Clicks on the scene's elements bubble up to it,
    /// carrying the element that took the press, so a bound element can keep its click from the scene.
    /// </summary>
    public void RootOnClick(PointerEventData click)
    {
        using var logPlace = EnterLogPlace();
        Log.Debug(uuid + " root onClick");
        // The name stands even when the element's own handler removed it earlier in this click.
        OnClick(click.PointerPress?.Name);
    }

    /// <summary>True when no typewriter effect is still running.</summary>
    public bool IsAllAnimationCompleted()
    {
        foreach (var animation in animations)
        {
            if (animation.HasTypewriter && !animation.IsCompleted)
                return false;
        }
        return true;
    }

    /// <summary>Whether a bound element whose handler moves the scene or opens a plugin takes this click.</summary>
    private bool ClickBelongsToElement(string elementName)
    {
        if (model.CreatedBind == null)
            return false;
        foreach (var job in model.CreatedBind)
        {
            if (string.IsNullOrWhiteSpace(job.element) || job.jobs == null)
                continue;
            var pattern = ElementPatterns.GetOrAdd(job.element, Compile);
            if (pattern == null || !SafeRegex.IsMatch(pattern, elementName))
                continue;
            foreach (var nested in job.jobs)
            {
                var type = nested.type ?? "";
                if (type.Contains("scene", StringComparison.Ordinal) || type.Contains("plugin", StringComparison.Ordinal))
                    return true;
            }
        }
        return false;
    }

    private static Regex? Compile(string pattern)
    {
        try
        {
            return new Regex(pattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(SafeRegex.TimeoutMilliseconds));
        }
        catch (ArgumentException e)
        {
            Log.Error($"The element pattern \"{pattern}\" is not a regular expression ({e.Message}); it matches nothing.");
            return null;
        }
    }
}
