/*
 * Pins down which texts the strict JSON reader accepts, what it says about the others and where it
 * places the fault. StrictJson.Parse covers whole texts under the strict rules;
 * StrictJsonTextReader is a text reader that checks characters as they are pulled through it, so
 * it can sit beneath a JSON reader or be drained alone. With the GameDocument options it lets
 * comments and trailing commas pass and records them as notes. A fault surfaces only once reading
 * gets that far, so tests read or check to the end before looking at the outcome.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Json;

namespace Tandrel.Engine.Tests.Json;

public class StrictJsonTests
{
    // Texts that are JSON: each must read, and read to what the JSON library makes of it.
    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData(" [ 1 , 2 ] ")]
    [InlineData("0")]
    [InlineData("[9,-9,19,1.5,1e5,-0.0E-0]")]
    [InlineData("\"a b ~\"")]
    [InlineData("-0")]
    [InlineData("-0.5e-3")]
    [InlineData("1E+2")]
    [InlineData("12345678901234567890")]
    [InlineData("1e400")]
    [InlineData("\"\"")]
    [InlineData("\"\\u00e9\\uD834\\uDD1E\\\"\\\\\\/\\b\\f\\n\\r\\t\"")]
    [InlineData("\"\u00e9\u2028\uFFFF\"")]
    [InlineData("{\"a\":[{\"\":null}],\"b\":true,\"c\":false}")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("\uFEFF{\"bom\": 1}")]
    [InlineData("[[[[[[[[[[1]]]]]]]]]]")]
    [InlineData("\r\n[\t1\r]\n")]
    public void Valid_json_reads_as_the_library_reads_it(string text)
    {
        // The byte order mark is cut from the library's copy only; StrictJson gets the text with
        // it and has to skip it itself.
        var expected = JToken.Parse(text.TrimStart('\uFEFF'), new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Ignore });

        Assert.True(JToken.DeepEquals(expected, StrictJson.Parse(text)));
    }

    // Texts the JSON library reads but that are not JSON, and where their first fault lies.
    [Theory]
    [InlineData("[1,,2]", 1, 4)]
    [InlineData("[ , 1]", 1, 3)]
    [InlineData("[1,]", 1, 3)]
    [InlineData("{\"a\":1,}", 1, 7)]
    [InlineData("-01", 1, 3)]
    [InlineData("01", 1, 2)]
    [InlineData(".2e-3", 1, 1)]
    [InlineData("2.e3", 1, 3)]
    [InlineData("1.", 1, 2)]
    [InlineData("1e", 1, 2)]
    [InlineData("[1e+]", 1, 5)]
    [InlineData("0x1F", 1, 2)]
    [InlineData("[NaN]", 1, 2)]
    [InlineData("[Infinity]", 1, 2)]
    [InlineData("[-Infinity]", 1, 3)]
    [InlineData("+1", 1, 1)]
    [InlineData("['a']", 1, 2)]
    [InlineData("{'a': 1}", 1, 2)]
    [InlineData("{a: 1}", 1, 2)]
    [InlineData("{null: 1}", 1, 2)]
    [InlineData("{\"a\" 1}", 1, 6)]
    [InlineData("\"a\tb\"", 1, 3)]
    [InlineData("[\"line\nbreak\"]", 1, 7)]
    [InlineData("\"\\x\"", 1, 3)]
    [InlineData("\"\\u12G4\"", 1, 6)]
    [InlineData("[tru]", 1, 5)]
    [InlineData("[nul1]", 1, 5)]
    [InlineData("[True]", 1, 2)]
    [InlineData("[1 2]", 1, 4)]
    [InlineData("{\"a\":1]", 1, 7)]
    [InlineData("[1}", 1, 3)]
    [InlineData("[1] [2]", 1, 5)]
    [InlineData("[1]\n// note", 2, 1)]
    [InlineData("[/* note */ 1]", 1, 2)]
    [InlineData("[1,\n\n  \u0000]", 3, 3)]
    [InlineData("[1,\r\r\n  x]", 3, 3)]
    [InlineData("\u00a0[]", 1, 1)]
    [InlineData("[", 1, 1)]
    [InlineData("\"open", 1, 5)]
    [InlineData("{\"a\":", 1, 5)]
    [InlineData("new Date(1)", 1, 2)]
    [InlineData("undefined", 1, 1)]
    public void Invalid_json_fails_at_its_first_fault(string text, int line, int position)
    {
        var error = Assert.Throws<StrictJsonException>(() => StrictJson.Parse(text));

        Assert.Equal((line, position), (error.LineNumber, error.LinePosition));
    }

    /// <summary>
    /// Reason is compared whole and holds the explanation without the position, so a change of
    /// wording has to be made here too.
    /// </summary>
    [Theory]
    [InlineData("[01]", "a number may not start with 0 followed by more digits")]
    [InlineData("[1.5x]", "'x' cannot follow a number")]
    [InlineData("{\"a\" 1}", "expected ':' after a key, found '1'")]
    [InlineData("{\"a\": 1 \"b\"}", "expected ',' or '}' after a member of an object, found '\"'")]
    [InlineData("[1 2]", "expected ',' or ']' after an item of a list, found '2'")]
    [InlineData("\"\u0001\"", "the control character U+0001 inside a text must be written as an escape")]
    [InlineData("[1,]", "a comma may not stand before ']'")]
    [InlineData("[] // note", "comments are not allowed in JSON")]
    [InlineData("\"open", "the document ends inside a text")]
    public void A_fault_says_what_is_wrong(string text, string reason) =>
        Assert.Equal(reason, Assert.Throws<StrictJsonException>(() => StrictJson.Parse(text)).Reason);

    [Theory]
    [InlineData("[\"a long text without escapes\", \"then\u0001\"]", 1, 38)]
    [InlineData("{\"key\":      \t   \"value\",    x}", 1, 30)]
    [InlineData("[\"first line\",\n    \"second line\"  \"no comma\"]", 2, 20)]
    [InlineData("\"\u00e9t\u00e9 \\\"quoted\\\" then\\q\"", 1, 22)]
    [InlineData("[\r\n\t\t\"tabs before\",\r\n\t\t\"and a\ttab\"]", 3, 9)]
    public void A_fault_is_placed_alike_however_the_text_is_read(string text, int line, int position)
    {
        foreach (var chunk in new[] { 1, 2, 5, 8192 })
        {
            var checker = new StrictJsonTextReader(new StringReader(text), StrictJsonOptions.Stored);
            var error = Assert.Throws<StrictJsonException>(() =>
            {
                var buffer = new char[chunk];
                // A single-character read signals the end with a negative value, a buffered one
                // with 0. Getting there without an exception fails the test.
                while (chunk == 1 ? checker.Read() >= 0 : checker.Read(buffer, 0, chunk) > 0)
                {
                }
            });

            // The chunk size stands on both sides so that a failure message shows which size went
            // wrong.
            Assert.Equal((chunk, line, position), (chunk, error.LineNumber, error.LinePosition));
        }
    }

    [Fact]
    public void Reading_one_character_at_a_time_checks_the_same_and_drops_the_mark()
    {
        var checker = new StrictJsonTextReader(new StringReader("\uFEFF[1]"), StrictJsonOptions.Stored);
        var read = new List<int>();
        for (var c = checker.Read(); c >= 0; c = checker.Read())
            read.Add(c);
        // The second reader shows that the one-character path also checks: draining "[1,]" has to
        // throw instead of just handing the characters on.
        var broken = new StrictJsonTextReader(new StringReader("[1,]"), StrictJsonOptions.Stored);

        Assert.Equal("[1]", string.Concat(read.Select(c => (char)c)));
        Assert.Throws<StrictJsonException>(() =>
        {
            while (broken.Read() >= 0)
            {
            }
        });
    }

    [Fact]
    public void Game_documents_let_comments_and_trailing_commas_through_and_note_each()
    {
        const string text = "{\n  // the title\n  \"a\": [1, 2,],\n  /* more */ \"b\": {\"c\": 3,},\n} /* end **/ // last";

        using var json = StrictJson.CreateReader(new StringReader(text), StrictJsonOptions.GameDocument, out var checker);
        var token = JToken.ReadFrom(json);
        checker.CheckToEnd();

        Assert.True(JToken.DeepEquals(JToken.Parse("{\"a\": [1, 2], \"b\": {\"c\": 3}}"), token));
        Assert.Equal(
            ["line 2, position 3: a comment", "line 3, position 13: a trailing comma", "line 4, position 3: a comment",
             "line 4, position 26: a trailing comma", "line 4, position 28: a trailing comma", "line 5, position 3: a comment",
             "line 5, position 14: a comment"],
            checker.Notes.Select(n => n.ToString()));
    }

    [Theory]
    [InlineData("[1,,2]")]
    [InlineData("[,]")]
    [InlineData("{,}")]
    [InlineData("/ [1]")]
    [InlineData("[1] /* open")]
    public void Game_documents_still_refuse_what_is_not_a_comment_or_a_trailing_comma(string text)
    {
        using var json = StrictJson.CreateReader(new StringReader(text), StrictJsonOptions.GameDocument, out var checker);

        Assert.Throws<StrictJsonException>(() =>
        {
            JToken.ReadFrom(json);
            checker.CheckToEnd();
        });
    }

    [Fact]
    public void Notes_beyond_the_kept_ones_are_counted()
    {
        // Each repeat brings one comment, which makes MaxNotes + 5, and the last comma stands
        // before the bracket as a trailing one, which makes MaxNotes + 6. Notes stops at MaxNotes
        // while NoteCount goes on.
        var text = "[" + string.Concat(Enumerable.Repeat("/**/ 1,", StrictJsonTextReader.MaxNotes + 5)) + "]";
        var checker = new StrictJsonTextReader(new StringReader(text), StrictJsonOptions.GameDocument);

        checker.CheckToEnd();

        Assert.Equal((StrictJsonTextReader.MaxNotes, StrictJsonTextReader.MaxNotes + 6), (checker.Notes.Count, checker.NoteCount));
    }
}
