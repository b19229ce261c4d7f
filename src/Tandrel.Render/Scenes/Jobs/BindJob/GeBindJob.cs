using Render.Components.Elements;
using Render.Structs.Game;
using Tandrel.Engine.Events;

namespace Render.Scenes.Jobs.BindJob;

/// <summary>
/// Attaches the job's jobs to an element event ("bind"): the element is switched to input, its
/// handler for the event replaced, and the handler connected to the element's pointer relay.
/// </summary>
public sealed class GeBindJob : GeJob
{
    /// <summary>The menu button keeps working while the scene has stopped all events.</summary>
    public const string MenuElement = "scene_el_menu";

    public override void Execute(GeScene scene)
    {
        var id = jobConfig.element;
        var eventName = jobConfig.eventName;
        if (string.IsNullOrWhiteSpace(id) || string.IsNullOrEmpty(eventName))
            return;
        var element = scene.Elements.GetElementIncludeGroup(id);
        if (element == null)
            return;
        // A group bound in created_bind takes the events of its members.
        if (!string.IsNullOrEmpty(element.parentId) && scene.model.CreatedBind is { } createdBind
            && createdBind.Exists(j => j.element == element.parentId))
            return;

        element.InputEnable();
        var job = jobConfig;
        void Handle() => BindClick(scene, job, eventName);
        // The new handler replaces the one an earlier bind job connected for the event.
        element.Unbinding(eventName);
        if (!SetHandler(element, eventName, Handle))
            return;
        element.Binding(eventName);
    }

    /// <summary>Replaces the element's handler of the event; false for an event name that has none.</summary>
    private static bool SetHandler(GeGameObject element, string eventName, Action handle)
    {
        Action<PointerEventData> pointer = _ => handle();
        switch (eventName)
        {
            case BindEvent.Click: element.OnClick = pointer; break;
            case BindEvent.PointerDown: element.OnPointerDown = pointer; break;
            case BindEvent.PointerUp: element.OnPointerUp = pointer; break;
            case BindEvent.PointerEnter: element.OnPointerEnter = pointer; break;
            case BindEvent.PointerLeave: element.OnPointerLeave = pointer; break;
            case BindEvent.PointerMove: element.OnPointerMove = pointer; break;
            case BindEvent.Start: element.OnStart = handle; break;
            case BindEvent.Pause: element.OnPause = handle; break;
            case BindEvent.Resume: element.OnResume = handle; break;
            case BindEvent.Stop: element.OnStop = handle; break;
            case BindEvent.Complete: element.OnComplete = handle; break;
            case BindEvent.EachComplete: element.OnEachComplete = handle; break;
            default: return false;
        }
        return true;
    }

    /// <summary>
    /// What every bound event does: run the job's jobs (not awaited), then, after a click, re-render
    /// the scene. While the scene has stopped all events only the menu button still acts.
    /// </summary>
    public static void BindClick(GeScene scene, Job job, string eventName)
    {
        if (scene.isDestroyed)
            return;
        if (scene.stopAllEvents && job.element != MenuElement)
            return;
        scene.Run(GeJobFactory.RunJobsAsync(scene, job.jobs, "element", default), "Bound " + eventName + " of " + job.element);
        if (!scene.stopAllEvents && eventName == BindEvent.Click)
            scene.RerenderAll(false);
    }
}
