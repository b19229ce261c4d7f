/*
 * Shows which work happens in Parse and which in Evaluate, with OptimizeExpressions on or off.
 * Calls on literals are computed during Parse when it is on, while anything that reads a variable
 * waits for Evaluate. The tests keep a parsed Expression and change variables or evaluate again to
 * tell the two apart.
 */
using Render.Formulan;
using Engine = Render.Formulan.Formulan;

namespace Render.Tests.Formulan;

public class OptimizerTests
{
    [Fact]
    public void Without_optimising_an_untaken_failing_branch_is_never_evaluated()
    {
        var engine = new Engine { OptimizeExpressions = false };

        // VALUE("x") would throw if reached, so a plain result proves that IF, AND and OR stop
        // early.
        Assert.Equal(1d, engine.Parse("IF(TRUE,1,VALUE(\"x\"))").Evaluate());
        Assert.Equal(false, engine.Parse("AND(FALSE,VALUE(\"x\"))").Evaluate());
        Assert.Equal(true, engine.Parse("OR(TRUE,VALUE(\"x\"))").Evaluate());
    }

    [Fact]
    public void Optimising_computes_literal_calls_while_parsing_so_a_failing_branch_fails_the_formula()
    {
        var engine = new Engine();

        var error = Assert.Throws<FormulanException>(() => engine.Parse("IF(TRUE,1,VALUE(\"x\"))"));

        Assert.Equal("VALUE: \"x\" is not a number.", error.Message);
    }

    [Fact]
    public void Literal_formulas_fold_to_one_literal_and_random_draws_are_fixed_at_parse_time()
    {
        var engine = new Engine();

        Expression folded = engine.Parse("ROUND(1+2*3/4,1)");
        Expression random = engine.Parse("RAND()");

        // The type must be exactly Expression; a node of a derived class would fail this check.
        Assert.Equal(typeof(Expression), folded.GetType());
        Assert.Equal(2.5d, folded.Evaluate());
        Assert.Equal(random.Evaluate(), random.Evaluate());
    }

    [Fact]
    public void Variables_are_never_folded_and_are_read_at_evaluation_time()
    {
        var engine = new Engine();
        engine.Variables["hp"] = 3d;

        Expression expression = engine.Parse("IF(hp>2,hp*2,0)");
        // IF(hp>2,hp*2,0) was parsed with hp at 3, so a folded tree would return 6; reading hp now
        // gives 0, and 10 gives 20.
        engine.Variables["hp"] = 1;

        Assert.Equal(0d, expression.Evaluate());
        engine.Variables["HP"] = 10;
        Assert.Equal(20d, expression.Evaluate());
    }

    [Fact]
    public void A_sign_before_a_variable_is_applied_at_evaluation_time()
    {
        var engine = new Engine();
        engine.Variables["hp"] = 3d;

        Expression negated = engine.Parse("-hp");
        Expression truth = engine.Parse("IF(-hp,\"y\",\"n\")");
        Expression plus = engine.Parse("+hp");
        engine.Variables["hp"] = 0d;

        // A sign folded at parse time would still give -3 here and "y" below.
        Assert.Equal(-0d, negated.Evaluate());
        Assert.Equal("n", truth.Evaluate());
        engine.Variables["hp"] = 2d;
        Assert.Equal(-2d, negated.Evaluate());
        Assert.Equal("y", truth.Evaluate());
        Assert.Equal(2d, plus.Evaluate());
    }
}
