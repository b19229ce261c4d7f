using Newtonsoft.Json.Linq;
using Render.Components.Elements;
using Render.Structs.Game;

namespace Render.Scenes.Utils;

/// <summary>
/// What an element job acts on: a scene, or a component running its own jobs. It names the live
/// elements, their records, the owner's step and props, the size percentages refer to, and how the
/// owner creates an element, prepares its effects and runs nested jobs.
/// </summary>
public sealed class ElementJobTarget
{
    public required IElementCollection Elements { get; init; }

    /// <summary>The owner's element records, changed in place before it has mounted.</summary>
    public required List<Element> Records { get; init; }

    public required string Lifecycle { get; init; }

    public required Dictionary<string, JToken> Props { get; init; }

    public required float ParentWidth { get; init; }

    public required float ParentHeight { get; init; }

    public required Func<Element, GeGameObject?> AddGameObject { get; init; }

    public required Func<GeGameObject, List<Effect>, IElementAnimation?> PrepareElementEffects { get; init; }

    public required Action<List<Job>> RunJobs { get; init; }

    /// <summary>Places a formatted change in the owner's frame (a component's children sit on its editor canvas); none keeps it.</summary>
    public Func<Element, Element>? PlaceChange { get; init; }
}
