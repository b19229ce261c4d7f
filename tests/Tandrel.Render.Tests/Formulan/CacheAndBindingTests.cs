/*
 * Checks the formula engine's cache of parsed expressions and its reading of member paths from
 * DataContext. Each test builds its own engine, so no cache entry passes from one to another. The
 * cache test depends on order: fill, force a collection, then fill again with new formulas so that
 * the misses trigger a sweep.
 */
using System.Runtime.CompilerServices;
using Render.Formulan;
using Engine = Render.Formulan.Formulan;

namespace Render.Tests.Formulan;

public class CacheAndBindingTests
{
    private sealed class Hero
    {
        public string Name { get; init; } = "Ann";

        public List<double> Scores { get; } = [3, 8];

        public Hero? Friend { get; init; }
    }

    [Fact]
    public void The_cache_holds_trees_weakly_and_sweeps_dead_entries_after_many_misses()
    {
        var engine = new Engine();
        FillWithDistinctFormulas(engine, 0, 150);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // Starting at 1000 avoids the first 150 texts, so these are misses too. With nothing swept
        // the count would stand at 150 + 102 = 252.
        FillWithDistinctFormulas(engine, 1000, 102);

        Assert.True(engine.CachedExpressionCount < 150, $"{engine.CachedExpressionCount} entries left");
        Assert.Equal(7d, engine.Evaluate("1+2*3"));
        engine.CacheExpressions = false;
        Assert.Equal(0, engine.CachedExpressionCount);
        Assert.Equal(7d, engine.Evaluate("1+2*3"));
    }

    [Fact]
    public void Without_the_cache_every_evaluation_parses_anew_and_draws_a_new_random_number()
    {
        var engine = new Engine { CacheExpressions = true };
        engine.CacheExpressions = false;

        // A literal RAND() is fixed when parsed, so a reused tree would repeat its number and
        // leave one distinct value.
        var draws = Enumerable.Range(0, 10).Select(_ => engine.Evaluate("RAND()")).Distinct().Count();

        Assert.True(draws > 1, "every evaluation gave the same number");
    }

    /// <summary>
    /// Inlining could keep a tree reachable from the caller's frame during GC.Collect, and its
    /// entry would then survive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FillWithDistinctFormulas(Engine engine, int first, int count)
    {
        for (int i = first; i < first + count; i++)
        {
            Assert.Equal(i + 1d, engine.Evaluate($"{i}+1"));
        }
    }

    [Fact]
    public void Member_paths_are_read_from_the_data_context()
    {
        var engine = new Engine { DataContext = new Hero { Friend = new Hero { Name = "Bo" } } };

        Assert.Equal("Ann!", engine.Parse("CONCATENATE(name,\"!\")").Evaluate());
        Assert.Equal("Bo", engine.Parse("Friend.Name").Evaluate());
        // Indexes start at 0, so scores(1) is 8 and the product 16; index 5 below lies past the
        // two items.
        Assert.Equal(16d, engine.Parse("scores(1)*2").Evaluate());
        Assert.Equal(FormulanMessages.IdentifierExpectedAfterPeriod, Assert.Throws<FormulanException>(() => engine.Parse("Name.(")).Message);
        Assert.Throws<FormulanException>(() => engine.Parse("Missing").Evaluate());
        Assert.Throws<FormulanException>(() => engine.Parse("Scores(5)").Evaluate());
    }
}
