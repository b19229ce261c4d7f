/*
 * Names the bindable events as constants and gathers them in one set for membership tests.
 */
namespace Render.Structs.Game;

/// <summary>The element events a "bind" job can bind.</summary>
public static class BindEvent
{
    public const string Click = "click";
    public const string PointerEnter = "pointerenter";
    public const string PointerLeave = "pointerleave";
    public const string PointerDown = "pointerdown";
    public const string PointerUp = "pointerup";
    public const string PointerMove = "pointermove";
    public const string Start = "start";
    public const string Pause = "pause";
    public const string Resume = "resume";
    public const string Stop = "stop";
    public const string EachComplete = "eachcomplete";
    public const string Complete = "complete";

    /// <summary>
    /// Comparison is ordinal, so "click" is found but "Click" is not. A new constant must be added
    /// here as well, or a test against this set will not find it.
    /// </summary>
    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        Click, PointerEnter, PointerLeave, PointerDown, PointerUp, PointerMove, Start, Pause, Resume, Stop, EachComplete, Complete,
    };
}
