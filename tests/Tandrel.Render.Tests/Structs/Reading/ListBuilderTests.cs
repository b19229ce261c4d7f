/*
 * Checks that a ListBuilder of scenes returns every item in the order added, in a list with no
 * spare capacity. Counts supplies the lengths; the test writes each uuid straight into the slot
 * AddSlot gives, then calls ToList before Dispose.
 */
using System.Runtime.CompilerServices;
using Render.Structs.Game;
using Render.Structs.Reading;

namespace Tandrel.Render.Tests.Structs.Reading;

public class ListBuilderTests
{
    /// <summary>Items per buffer before a list of scenes goes on in buffers of one size.</summary>
    private static readonly int ScenesPerBuffer = 1 << (int)Math.Log2(ListBuilder<Scene>.MaxBufferBytes / Unsafe.SizeOf<Scene>());

    public static TheoryData<int> Counts()
    {
        var data = new TheoryData<int> { 0, 1, 4, 5 };
        // Lengths on both sides of a full buffer, then three buffers and seven items more, so a
        // partly used last buffer is covered.
        foreach (var n in new[] { ScenesPerBuffer - 1, ScenesPerBuffer, ScenesPerBuffer + 1, 3 * ScenesPerBuffer, 3 * ScenesPerBuffer + 7 })
            data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_list_comes_back_whole_in_order_and_exactly_sized(int count)
    {
        var builder = new ListBuilder<Scene>();
        List<Scene> list;
        try
        {
            for (var i = 0; i < count; i++)
                builder.AddSlot().uuid = "s" + i;
            list = builder.ToList();
        }
        finally
        {
            builder.Dispose();
        }

        Assert.Equal(count, list.Count);
        Assert.Equal(count, list.Capacity);
        Assert.Equal(Enumerable.Range(0, count).Select(i => "s" + i), list.Select(s => s.uuid));
    }
}
