using Render.Components.Effects;
using Render.Components.Elements;
using Render.Kinds;
using Render.Scenes.Jobs;

namespace Render.Tests.Kinds;

public class GameKindsTests
{
    private sealed class NoJob : GeJob;

    private sealed class NoEffect : GeEffect
    {
        public override string GetGeType() => "fadeIn";
    }

    /// <summary>
    /// Jobs forgive the case of the first letter only, so "mark" answers to "Mark" but not to
    /// "MARK"; elements need the exact name; effects ignore case throughout.
    /// </summary>
    [Theory]
    [InlineData("jobs", "mark", "mark", true)]
    [InlineData("jobs", "mark", "Mark", true)]
    [InlineData("jobs", "Mark", "mark", true)]
    [InlineData("jobs", "mark", "MARK", false)]
    [InlineData("jobs", "mark", "scene", false)]
    [InlineData("jobs", "mark", "", false)]
    [InlineData("elements", "probe", "probe", true)]
    [InlineData("elements", "probe", "Probe", false)]
    [InlineData("effects", "fadeIn", "fadein", true)]
    [InlineData("effects", "fadeIn", "FADEIN", true)]
    [InlineData("effects", "fadeIn", "fadeInto", false)]
    public void Each_family_matches_a_type_name_by_its_own_rule(string family, string registered, string asked, bool found)
    {
        var kinds = new GameKinds();
        // The element creator returns null, yet its lookup must succeed: Find is judged by the
        // registration, not by what the creator makes.
        var isFound = family switch
        {
            "jobs" => Register(kinds.Jobs, registered, () => new NoJob()).Find(asked) != null,
            "elements" => Register(kinds.Elements, registered, (_, _) => null).Find(asked) != null,
            _ => Register(kinds.Effects, registered, () => new NoEffect()).Find(asked) != null,
        };

        Assert.Equal(found, isFound);
    }

    [Fact]
    public void Kinds_added_to_one_game_are_not_there_for_the_next()
    {
        var first = new GameKinds();
        first.Jobs.Register("mark", () => new NoJob());

        // Made after the registration, so a registry shared between games would show up here.
        var next = new GameKinds();

        Assert.True(first.Jobs.IsRegistered("mark"));
        Assert.False(next.Jobs.IsRegistered("mark"));
    }

    [Fact]
    public void A_registered_job_kind_is_made_and_configured_from_its_record()
    {
        var kinds = new GameKinds();
        kinds.Jobs.Register("mark", () => new NoJob());

        // The record's delay is text and is divided by a thousand on the way into the job: "1500"
        // becomes 1.5.
        var job = (GeJob?)GeJobFactory.NewJob(kinds.Jobs, new Structs.Game.Job { type = "mark", delay = "1500" });

        Assert.NotNull(job);
        Assert.Equal(1.5f, job!.delay);
        Assert.Null(GeJobFactory.NewJob(kinds.Jobs, new Structs.Game.Job { type = "scene" }));
    }

    /// <summary>
    /// Returns the registry so that a lookup can be chained; T is inferred, as the creator's
    /// delegate type differs by family.
    /// </summary>
    private static KindRegistry<T> Register<T>(KindRegistry<T> registry, string name, T create)
        where T : class
    {
        registry.Register(name, create);
        return registry;
    }
}
