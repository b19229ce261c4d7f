/*
 * Compares the lines TraceWriter produces with the same data serialised by Newtonsoft. OldLine
 * builds the expected text from a clock, a kind and the fields; WrittenToStream runs a write
 * against a memory stream and returns its bytes, and WriteTyped picks the method that belongs to a
 * kind. Expected and actual lines read the same FrameClock, so it must not advance between the
 * two. Further tests cover text writers, buffering, flushing and disposal.
 */
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;

namespace Tandrel.Engine.Tests.Logging;

/// <summary>
/// The trace is read by other programs: every line must keep the bytes it has always had, those of
/// a JObject {t, frame, kind, fields...} written compactly by Newtonsoft.
/// </summary>
public class TraceWriterTests
{
    /// <summary>
    /// Holds characters of one to four UTF-8 bytes, quotes and control characters that JSON must
    /// escape, others such as the slash and DEL that it need not, and half a surrogate pair, which
    /// has no valid UTF-8 form.
    /// </summary>
    private const string Awkward = "日本語 é 🎉 \"quoted\" back\\slash </tag> 'single' \u0000\u0001\b\t\n\f\r\u001f\u007f \u0085\u2028\u2029 \ud800 lone";

    /// <summary>
    /// The db values each have a text form that is easy to get wrong: the double 2.0 keeps its
    /// ".0", NaN and infinity come out as quoted texts by the library's default, and 0.1f must not
    /// show the extra digits it would have as a double. Parse turns the ISO time into a date token,
    /// so that case covers dates and not plain text.
    /// </summary>
    public static TheoryData<string, JObject> Lines() => new()
    {
        { "scene", new JObject { ["uuid"] = "s-1", ["name"] = Awkward, ["type"] = "default" } },
        { "scene", new JObject { ["uuid"] = null, ["name"] = "", ["type"] = "to" } },
        { "log", new JObject { ["level"] = "debug", ["text"] = "s1 onClick scene to NextScene\r\n\ttabbed" } },
        { "db", new JObject { ["path"] = "sys.env.autoplay.1", ["value"] = 1 } },
        { "db", new JObject { ["path"] = "db.hero.hp.1", ["value"] = long.MinValue } },
        { "db", new JObject { ["path"] = "db.hero.big.1", ["value"] = JToken.Parse("123456789012345678901234567890") } },
        { "db", new JObject { ["path"] = "db.hero.ratio.1", ["value"] = 1.0 / 3 } },
        { "db", new JObject { ["path"] = "db.hero.whole.1", ["value"] = 2.0 } },
        { "db", new JObject { ["path"] = "db.hero.huge.1", ["value"] = 1e300 } },
        { "db", new JObject { ["path"] = "db.hero.tiny.1", ["value"] = 1.5e-7 } },
        { "db", new JObject { ["path"] = "db.hero.negzero.1", ["value"] = -0.0 } },
        { "db", new JObject { ["path"] = "db.hero.nan.1", ["value"] = double.NaN } },
        { "db", new JObject { ["path"] = "db.hero.inf.1", ["value"] = double.NegativeInfinity } },
        { "db", new JObject { ["path"] = "db.hero.single.1", ["value"] = 0.1f } },
        { "db", new JObject { ["path"] = "db.hero.money.1", ["value"] = 2m } },
        { "db", new JObject { ["path"] = "db.hero.flag.1", ["value"] = false } },
        { "db", new JObject { ["path"] = "db.hero.none.1", ["value"] = JValue.CreateNull() } },
        { "db", new JObject { ["path"] = "db.hero.when.1", ["value"] = JToken.Parse("\"2020-01-02T03:04:05Z\"") } },
        { "db", new JObject { ["path"] = "db.hero.bag.1", ["value"] = JToken.Parse(
            "{\"items\":[1,2.50,\"x\\u0002\",[],{},{\"k\\\"ey\":null,\"deep\":[[true,-7,1E+21]]}],\"name\":\"é\\u2028\"}") } },
        { "audio", new JObject { ["id"] = "bgm", ["type"] = "music", ["action"] = "play", ["volume"] = 0.8f } },
        { "audio", new JObject { ["id"] = "v", ["type"] = "voice", ["action"] = "stop", ["volume"] = 1f } },
        { "plugin", new JObject { ["id"] = "menu", ["action"] = "open" } },
        { "end", new JObject { ["reason"] = "gameover" } },
        { "custom", new JObject { ["nested"] = new JObject { ["a"] = new JArray(1, "two", 3.5) } } },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_line_keeps_the_bytes_of_the_object_it_used_to_be(string kind, JObject fields)
    {
        var clock = ClockAt(frames: 7, frameSeconds: 1.0 / 30);
        // Encoding.UTF8 replaces the lone surrogate with U+FFFD, so the trace has to write those
        // same three bytes.
        var expected = Encoding.UTF8.GetBytes(OldLine(clock, kind, fields) + "\n");
        // Taken before any writing, to show at the end that the trace left the caller's object as
        // it was.
        var before = fields.ToString(Formatting.None);

        // The typed method and the general Write must agree byte for byte. For a kind without a
        // typed method, such as "custom", both lines go through Write.
        Assert.Equal(expected, WrittenToStream(clock, trace => WriteTyped(trace, kind, fields)));
        Assert.Equal(expected, WrittenToStream(clock, trace => trace.Write(kind, fields)));
        Assert.Equal(before, fields.ToString(Formatting.None));
    }

    [Fact]
    public void A_text_writer_gets_the_same_text()
    {
        var clock = ClockAt(frames: 3, frameSeconds: 0.1);
        var fields = new JObject { ["uuid"] = "u", ["name"] = "日本語 \u2028 \u0007", ["type"] = "default" };
        // The line ending is set on the writer, and the trace is expected to use it instead of the
        // platform's.
        var text = new StringWriter { NewLine = "\n" };
        using (var trace = new TraceWriter(text, clock, ownsWriter: false))
            trace.WriteScene("u", "日本語 \u2028 \u0007", "default");

        Assert.Equal(OldLine(clock, "scene", fields) + "\n", text.ToString());
    }

    [Fact]
    public void A_file_writer_given_over_gets_what_it_held_first_and_then_the_lines()
    {
        var clock = ClockAt(frames: 1, frameSeconds: 0.5);
        var stream = new MemoryStream();
        // leaveOpen keeps the memory stream open when the trace, as owner, disposes the writer.
        var writer = new StreamWriter(stream, new UTF8Encoding(false), leaveOpen: true) { NewLine = "\n" };
        // Without AutoFlush these few characters are still in the StreamWriter's buffer when the
        // trace takes over. If the trace wrote to the stream beneath without flushing them first,
        // they would land behind its lines.
        writer.Write("held ");
        using (var trace = new TraceWriter(writer, clock, ownsWriter: true))
        {
            trace.WritePlugin("menu", "open");
            trace.WriteEnd("idle");
        }

        Assert.Equal(
            "held " + OldLine(clock, "plugin", new JObject { ["id"] = "menu", ["action"] = "open" }) + "\n"
            + OldLine(clock, "end", new JObject { ["reason"] = "idle" }) + "\n",
            Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Theory]
    [InlineData(0, 1.0 / 30)]
    [InlineData(1, 1.0 / 30)]
    [InlineData(29, 1.0 / 30)]
    [InlineData(1000, 1.0 / 30)]
    [InlineData(3, 1.0 / 7)]
    [InlineData(90000, 1.0 / 60)]
    public void Time_and_frame_are_written_as_before(int frames, double frameSeconds)
    {
        // Times are rounded to six decimals, so 3/7 of a second is written as 0.428571. The long
        // runs add up many inexact steps, and the expected line reads its time from the same
        // clock, so both carry the same sum.
        var clock = ClockAt(frames, frameSeconds);
        var expected = Encoding.UTF8.GetBytes(OldLine(clock, "end", new JObject { ["reason"] = "frames" }) + "\n");

        Assert.Equal(expected, WrittenToStream(clock, trace => trace.WriteEnd("frames")));
    }

    [Fact]
    public void Each_line_carries_the_time_and_frame_it_was_written_in()
    {
        var clock = new FrameClock();
        var stream = new MemoryStream();
        var expected = new StringBuilder();
        using (var trace = new TraceWriter(stream, clock, ownsStream: false))
        {
            // A delta of 0 leaves the clock alone, so the frames run 0, 1, 2, 2, 3 with two lines
            // in each. This would catch a writer that reused the time or frame text of an earlier
            // line after the clock had moved on.
            foreach (var delta in new[] { 0, 1.0 / 30, 1.0 / 30, 0, 0.25 })
            {
                if (delta > 0)
                    clock.Advance(delta);
                trace.WriteEnd("a");
                trace.WriteEnd("b");
                expected.Append(OldLine(clock, "end", new JObject { ["reason"] = "a" })).Append(Environment.NewLine);
                expected.Append(OldLine(clock, "end", new JObject { ["reason"] = "b" })).Append(Environment.NewLine);
            }
        }

        Assert.Equal(expected.ToString(), Encoding.UTF8.GetString(stream.ToArray()));
    }

    [Fact]
    public void A_long_run_reaches_the_file_whole_and_a_flush_hands_over_everything_so_far()
    {
        var clock = ClockAt(frames: 2, frameSeconds: 1.0 / 30);
        var stream = new MemoryStream();
        var trace = new TraceWriter(stream, clock, ownsStream: false);
        var expected = new StringBuilder();
        // At roughly 75 bytes a line this comes to more than 200 kB, enough to go through a modest
        // buffer many times. The é takes two bytes, so counting characters as bytes would show up
        // as well.
        for (var i = 0; i < 3000; i++)
        {
            trace.WriteLog(LogLevel.Warning, "line " + i + " é");
            expected.Append(OldLine(clock, "log", new JObject { ["level"] = "warning", ["text"] = "line " + i + " é" })).Append(Environment.NewLine);
        }

        trace.Flush();
        // Compared before Dispose, so that Flush alone has to have delivered everything.
        Assert.Equal(expected.ToString(), Encoding.UTF8.GetString(stream.ToArray()));
        trace.Dispose();
    }

    [Fact]
    public void Nothing_is_written_after_dispose()
    {
        var stream = new MemoryStream();
        // A trace without a clock is allowed and writes time 0.0 and frame 0.
        var trace = new TraceWriter(stream, null, ownsStream: false);
        trace.WriteEnd("exit");
        trace.Dispose();
        // Writing and flushing after Dispose must be ignored quietly: neither may throw or add to
        // the stream.
        trace.WriteEnd("again");
        trace.Flush();

        Assert.Equal("{\"t\":0.0,\"frame\":0,\"kind\":\"end\",\"reason\":\"exit\"}" + Environment.NewLine, Encoding.UTF8.GetString(stream.ToArray()));
    }

    // The serialisation the trace had before it was written straight to UTF-8.
    private static string OldLine(FrameClock clock, string kind, JObject fields)
    {
        // Newtonsoft writes properties in the order they were added, so t, frame and kind come
        // first and the fields follow in their own order.
        var line = new JObject
        {
            ["t"] = Math.Round(clock.UnscaledTime, 6),
            ["frame"] = clock.FrameCount,
            ["kind"] = kind,
        };
        // Each value is cloned so that the line has tokens of its own and the caller's object,
        // which is compared afterwards, stays untouched.
        foreach (var property in fields.Properties())
            line[property.Name] = property.Value.DeepClone();
        return line.ToString(Formatting.None);
    }

    private static void WriteTyped(TraceWriter trace, string kind, JObject f)
    {
        // A null field reaches the typed method as a null string, which must be written as JSON
        // null, not left out or made empty.
        switch (kind)
        {
            case "scene": trace.WriteScene((string?)f["uuid"], (string?)f["name"], (string?)f["type"]); break;
            case "plugin": trace.WritePlugin((string?)f["id"], (string?)f["action"]); break;
            case "log": trace.WriteLog(LogLevel.Debug, (string?)f["text"]); break;
            // The token itself is passed, so numbers, dates and nested objects arrive with the
            // type they have in the table.
            case "db": trace.WriteDb((string?)f["path"], f["value"]); break;
            // Read as a single because that is how the table stores it: widened to double, 0.8f
            // would be 0.800000011920929 and no longer match.
            case "audio": trace.WriteAudio((string?)f["id"], (string?)f["type"], (string?)f["action"], (float)f["volume"]!); break;
            case "end": trace.WriteEnd((string?)f["reason"]); break;
            default: trace.Write(kind, f); break;
        }
    }

    private static byte[] WrittenToStream(FrameClock clock, Action<TraceWriter> write)
    {
        var stream = new MemoryStream();
        using (var trace = new TraceWriter(stream, clock, ownsStream: false))
            write(trace);
        // Read after the using block, since disposing the trace is what brings its last buffered
        // bytes into the stream.
        return stream.ToArray();
    }

    private static FrameClock ClockAt(int frames, double frameSeconds)
    {
        // Advances step by step instead of once by the total, so that the frame count matches too;
        // 0 frames gives a clock still at its start.
        var clock = new FrameClock();
        for (var i = 0; i < frames; i++)
            clock.Advance(frameSeconds);
        return clock;
    }
}
