namespace Render.Structs.Reading;

/// <summary>
/// A record read from a game document or another JSON value. The layout lists its keys; a record
/// type that needs defaults for absent keys sets them in its parameterless constructor.
/// </summary>
public interface IDocumentRecord<T>
    where T : struct, IDocumentRecord<T>
{
    static abstract RecordLayout<T> Layout { get; }
}
