/*
 * Checks how a log entry's place in the story is found and written. LogPlace.Enter sets the
 * current place until its scope is disposed, an entry made without a place takes the current one,
 * and TraceLogSink passes the entry to a TraceWriter, which appends the known parts as JSON
 * fields.
 */
using System.Text;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;

namespace Tandrel.Engine.Tests.Logging;

public class LocatedLogTests
{
    /// <summary>
    /// Unknown parts leave no field, but job number 0 is known and stays. A job name wins over its
    /// number, and an empty name counts as none, so AtJob("", 4) writes 4.
    /// </summary>
    public static TheoryData<LogLocation, string> Locations => new()
    {
        { default, "" },
        { new LogLocation("s1"), ",\"scene\":\"s1\"" },
        { new LogLocation("s1", "mounted", null, 2), ",\"scene\":\"s1\",\"hook\":\"mounted\",\"job\":2" },
        { new LogLocation("s1", "before_mount", null, 0), ",\"scene\":\"s1\",\"hook\":\"before_mount\",\"job\":0" },
        { new LogLocation("s1", "mounted").AtJob("lamp \"1\"", 4), ",\"scene\":\"s1\",\"hook\":\"mounted\",\"job\":\"lamp \\\"1\\\"\"" },
        { new LogLocation("s1", "mounted").AtJob("", 4), ",\"scene\":\"s1\",\"hook\":\"mounted\",\"job\":4" },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void A_log_line_adds_the_known_parts_of_its_place_after_the_text(LogLocation where, string fields)
    {
        var stream = new MemoryStream();
        using (var trace = new TraceWriter(stream, new FrameClock(), ownsStream: false))
            new TraceLogSink(trace).Write(new LogEntry(LogLevel.Error, "Cannot create new job named dbb", "", "", where: where));

        // The clock is not advanced, hence time 0.0 and frame 0.
        Assert.Equal("{\"t\":0.0,\"frame\":0,\"kind\":\"log\",\"level\":\"error\",\"text\":\"Cannot create new job named dbb\"" + fields + "}\n",
            Encoding.UTF8.GetString(stream.ToArray()).Replace(Environment.NewLine, "\n"));
    }

    [Fact]
    public async Task The_place_follows_awaits_and_ends_with_its_scope()
    {
        var seen = new List<LogLocation>();
        using (LogPlace.Enter(new LogLocation("s1", "mounted")))
        {
            // Yield makes the rest run as a continuation, possibly on another thread, so a place
            // kept per thread could be lost here.
            await Task.Yield();
            seen.Add(new LogEntry(LogLevel.Debug, "", "", "").Where);
            using (LogPlace.Enter(LogPlace.Current.AtJob(null, 3)))
                seen.Add(LogPlace.Current);
            seen.Add(LogPlace.Current);
        }
        // With the outer scope disposed, the place is back to the default.
        seen.Add(LogPlace.Current);

        Assert.Equal(new[] { new LogLocation("s1", "mounted"), new LogLocation("s1", "mounted", null, 3), new LogLocation("s1", "mounted"), default }, seen);
    }
}
