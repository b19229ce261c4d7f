using Render.Components.Effects;
using Render.Components.Elements;
using Render.Scenes;
using Render.Scenes.Jobs;
using Render.Scenes.Jobs.SysJob.Subjobs;
using Render.Structs.Game;

namespace Render.Kinds;

/// <summary>
/// Every kind a running game can create by type name, filled with the built-in kinds when the game
/// starts. It belongs to the game, not to the process: a test or a tool adds kinds of its own to the
/// game it plays, and the next game starts with the built-in kinds only.
/// </summary>
public sealed class GameKinds
{
    public GameKinds()
    {
        JobKinds.RegisterBuiltIns(Jobs);
        SysSubjobKinds.RegisterBuiltIns(SysSubjobs);
        ElementKinds.RegisterBuiltIns(Elements);
        EffectKinds.RegisterBuiltIns(Effects);
        ElementAnimations = Components.Animation.ForSceneElement;
        SceneEffects = SceneEffectRunner.Run;
    }

    /// <summary>Job kinds by the record's type; only the first letter is case-insensitive.</summary>
    public KindRegistry<Func<GeJob>> Jobs { get; } = new(StringComparer.Ordinal, GeJobFactory.GetJobName);

    /// <summary>System sub-job kinds by command name ("Save", "CgOpen" ...).</summary>
    public KindRegistry<Func<GeSysSubjob>> SysSubjobs { get; } = new(StringComparer.Ordinal);

    /// <summary>Element kinds by the record's type ("bg", "text" ...); the maker checks the record's own condition.</summary>
    public KindRegistry<Func<GeScene, Element, GeGameObject?>> Elements { get; } = new(StringComparer.Ordinal);

    /// <summary>Effect kinds by the record's "for" name, matched ignoring case.</summary>
    public KindRegistry<Func<IEffect>> Effects { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Makes an element's animation from its effect records; without one an element has no animation.</summary>
    public Func<GeScene, GeGameObject, List<Effect>, IElementAnimation?>? ElementAnimations { get; set; }

    /// <summary>Runs a scene's own effects until they end or the token (the scene's lifetime) is cancelled; without one they end at once.</summary>
    public Func<GeScene, List<Effect>, CancellationToken, Task>? SceneEffects { get; set; }
}
