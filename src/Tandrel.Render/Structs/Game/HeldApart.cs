using System.Runtime.CompilerServices;

namespace Render.Structs.Game;

/// <summary>
/// Writes one member of a part of a record that is held outside it (a small holder shared by copies of
/// the record until one of them writes): the write puts a new holder in place, so copies stay
/// independent, and a missing value makes no holder where there was none.
/// </summary>
internal static class HeldApart
{
    public delegate void MemberSetter<TPart, TValue>(ref TPart part, TValue value);

    public static void Write<TPart, TValue>(ref StrongBox<TPart>? holder, TValue value, MemberSetter<TPart, TValue> set)
        where TPart : struct
    {
        if (value is null && holder == null)
            return;
        var part = holder is { } held ? held.Value : default;
        set(ref part, value);
        holder = new StrongBox<TPart>(part);
    }
}
