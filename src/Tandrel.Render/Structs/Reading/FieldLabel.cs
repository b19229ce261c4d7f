namespace Render.Structs.Reading;

/// <summary>How error messages name a field and the items of its list or map ("Scene.tags", "each item of Scene.tags"), composed once per field.</summary>
internal sealed class FieldLabel(string field)
{
    public string Field { get; } = field;

    public string EachItem { get; } = "each item of " + field;

    public string EachValue { get; } = "each value of " + field;

    public override string ToString() => Field;
}
