namespace Render.Models.Mapping;

/// <summary>How a story map's edge leaves its scene.</summary>
public enum StoryEdgeKind
{
    /// <summary>Advancing: to the next scene in order.</summary>
    Next,

    /// <summary>A "to" jump named by a scene job.</summary>
    Jump,

    /// <summary>One branch of an "if" or "user_if" scene job, or its "else".</summary>
    Branch,
}
