namespace Render.Structs.Game;

/// <summary>Where a dialogue log element starts and in which order it lists its rows. Held outside the element, which most elements leave unset.</summary>
public struct ElementLogOrder
{
    public string? gameLogFirst;
    public string? gameLogOrder;

    /// <summary>Copies the present values of source onto target.</summary>
    public static void Merge(ref ElementLogOrder target, in ElementLogOrder source)
    {
        if (source.gameLogFirst != null) target.gameLogFirst = source.gameLogFirst;
        if (source.gameLogOrder != null) target.gameLogOrder = source.gameLogOrder;
    }
}
