namespace Render.Components.Effects;

/// <summary>A typewriter whose whole reveal takes the record's duration, however long the text.</summary>
public class TypeWriter2 : TypeWriter1
{
    public override string GetGeType() => "typewriter2";

    protected override float RevealSeconds(string end) => duration;
}
