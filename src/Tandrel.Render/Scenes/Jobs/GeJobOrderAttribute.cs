namespace Render.Scenes.Jobs;

/// <summary>An ordering hint for a job class; nothing reads it yet.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class GeJobOrderAttribute : Attribute
{
    public GeJobOrderAttribute(int order)
    {
        Order = order;
    }

    public int Order { get; }
}
