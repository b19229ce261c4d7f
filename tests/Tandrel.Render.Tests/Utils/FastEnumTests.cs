/*
 * Pins how FastEnum looks names up, lists members and tests flag bits, with GeSysJobType as the
 * sample enumeration and int as a type it must refuse. Each test calls the static generic members
 * directly and compares what comes back. Lookups go through TryParse, which reports failure by its
 * result, or Parse, which throws. The lists are expected in declaration order and must be fresh
 * arrays on each call.
 */
using Render.Scenes.Jobs.SysJob;
using Render.Utils;

namespace Render.Tests.Utils;

public class FastEnumTests
{
    /// <summary>
    /// Each mode bit admits one spelling: as declared, all lower or all upper. Mixed "cgOpen"
    /// therefore fails even under All, and so do "Save " and "15", since nothing is trimmed or read
    /// as a number. A failed lookup, null included, leaves Default in the out value.
    /// </summary>
    [Theory]
    [InlineData("CgOpen", EParseCase.Matched, true, GeSysJobType.CgOpen)]
    [InlineData("cgopen", EParseCase.Matched, false, GeSysJobType.Default)]
    [InlineData("cgopen", EParseCase.Lower, true, GeSysJobType.CgOpen)]
    [InlineData("CGOPEN", EParseCase.Upper, true, GeSysJobType.CgOpen)]
    [InlineData("CGOPEN", EParseCase.Matched | EParseCase.Lower, false, GeSysJobType.Default)]
    [InlineData("cgOpen", EParseCase.All, false, GeSysJobType.Default)]
    [InlineData("Save", EParseCase.None, false, GeSysJobType.Default)]
    [InlineData("Save ", EParseCase.All, false, GeSysJobType.Default)]
    [InlineData("15", EParseCase.All, false, GeSysJobType.Default)]
    [InlineData(null, EParseCase.All, false, GeSysJobType.Default)]
    public void Names_match_only_in_the_spellings_the_mode_includes(string? name, EParseCase mode, bool found, GeSysJobType expected)
    {
        Assert.Equal(found, FastEnum<GeSysJobType>.TryParse(name, mode, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Parse_of_an_unknown_name_names_it_and_the_enumeration()
    {
        // The message carries the text as typed and the type's full name, namespace included.
        var e = Assert.Throws<ArgumentException>(() => FastEnum<GeSysJobType>.Parse("cgopen", EParseCase.Matched));
        Assert.Equal("Parse cgopen to Render.Scenes.Jobs.SysJob.GeSysJobType failed", e.Message);
        Assert.Equal(GeSysJobType.Autoplay, FastEnum<GeSysJobType>.Parse("autoplay", EParseCase.Lower));
    }

    /// <summary>
    /// Assert.Throws accepts the exact type only. An exception thrown from a static initialiser
    /// would arrive wrapped in TypeInitializationException and fail here.
    /// </summary>
    [Fact]
    public void A_type_that_is_not_an_enumeration_fails_every_use()
    {
        Assert.Equal("Type must be enum.", Assert.Throws<InvalidOperationException>(() => FastEnum<int>.GetNames()).Message);
        Assert.Equal("Type must be enum.", Assert.Throws<InvalidOperationException>(() => FastEnum<int>.TryParse("x", EParseCase.All, out _)).Message);
    }

    [Fact]
    public void Names_and_values_are_handed_out_as_copies_in_declaration_order()
    {
        var names = FastEnum<GeSysJobType>.GetNames();
        var values = FastEnum<GeSysJobType>.GetValues();
        Assert.Equal(16, names.Length);
        Assert.Equal(("Default", "Autoplay"), (names[0], names[15]));
        Assert.Equal(GeSysJobType.EmptySave, values[14]);
        // Overwriting the returned arrays must not reach later callers, which it would if a cached
        // array were handed out.
        names[0] = "changed";
        values[0] = GeSysJobType.Exit;
        Assert.Equal("Default", FastEnum<GeSysJobType>.GetNames()[0]);
        Assert.Equal(GeSysJobType.Default, FastEnum<GeSysJobType>.GetValues()[0]);
    }

    /// <summary>
    /// The two answers are not opposites. Matched|Upper against Matched|Lower shares one bit of
    /// two, so it neither includes nor excludes the flag, while None asks for no bits and satisfies
    /// both.
    /// </summary>
    [Theory]
    [InlineData(EParseCase.All, EParseCase.Lower, true, false)]
    [InlineData(EParseCase.Matched | EParseCase.Upper, EParseCase.Matched | EParseCase.Lower, false, false)]
    [InlineData(EParseCase.Lower, EParseCase.Matched | EParseCase.Upper, false, true)]
    [InlineData(EParseCase.Lower, EParseCase.None, true, true)]
    public void Include_needs_every_bit_and_exclude_none(EParseCase c, EParseCase flag, bool included, bool excluded)
    {
        Assert.Equal(included, FastEnum<GeSysJobType>.Include(c, flag));
        Assert.Equal(excluded, FastEnum<GeSysJobType>.Exclude(c, flag));
    }
}
