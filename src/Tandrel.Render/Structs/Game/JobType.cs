/*
 * Gives the texts used in Job.type as constants and as a set; a new Job starts as Bind, which is
 * why a job without a type key reads as "bind".
 */
namespace Render.Structs.Game;

/// <summary>The job types; the job runner maps each to its job kind.</summary>
public static class JobType
{
    public const string Bind = "bind";
    public const string If = "if";
    public const string Db = "db";
    public const string Prop = "prop";
    public const string Element = "element";
    public const string Audio = "audio";
    public const string Pack = "pack";
    public const string Scene = "scene";
    public const string SceneTransition = "sceneTransition";
    public const string Plugin = "plugin";
    public const string Sys = "sys";
    public const string Webview = "webview";
    public const string Default = "default";

    /// <summary>
    /// Ordinal comparison is case-sensitive: "sceneTransition" is found, "scenetransition" is not.
    /// A new constant must be added here by hand.
    /// </summary>
    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        Bind, If, Db, Prop, Element, Audio, Pack, Scene, SceneTransition, Plugin, Sys, Webview, Default,
    };
}
