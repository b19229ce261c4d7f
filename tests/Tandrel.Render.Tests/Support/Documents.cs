/*
 * Turns test JSON into records and builds the paths of fixture files. Both readers replace every
 * single quote with a double quote, so a value cannot contain a plain apostrophe.
 */
using Render.Structs.Game;
using Render.Structs.Reading;

namespace Tandrel.Render.Tests.Support;

public static class Documents
{
    /// <summary>Reads a document written with single quotes for readability.</summary>
    public static Root Read(string json) => DocumentReader.Read<Root>(new StringReader(json.Replace('\'', '"')), "game.json");

    public static T ReadRecord<T>(string json)
        where T : struct, IDocumentRecord<T> =>
        DocumentReader.Read<T>(new StringReader(json.Replace('\'', '"')), "game.json");

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);
}
