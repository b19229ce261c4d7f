namespace Render.Structs.Reading;

/// <summary>How a key holds records of another shape.</summary>
public enum RecordNesting
{
    One,
    List,
    Map,
}
