namespace Render.Models.Mapping;

/// <summary>
/// One way on from a scene or plugin (<see cref="From"/>) to a node of the map (<see cref="To"/>):
/// a scene's node id, <see cref="StoryMap.EndId"/>, or a target the document does not resolve.
/// <see cref="Label"/> says when it is taken: the conditions of a branch, the element whose event
/// runs the job, or nothing.
/// </summary>
public sealed record StoryEdge(string From, string To, StoryEdgeKind Kind, string Label);
