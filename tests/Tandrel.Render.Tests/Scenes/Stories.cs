namespace Render.Tests.Scenes;

/// <summary>Small game documents for runtime tests (single quotes for readability).</summary>
public static class Stories
{
    /// <summary>Top-level scenes, each "default" with nothing authored: a click advances after mounting.</summary>
    public static string Linear(params string[] uuids) =>
        "{ 'app': { 'uuid': 'g', 'default_lang': 'en' }, 'scenes': [" +
        string.Join(",", uuids.Select((u, i) => $"{{ 'uuid': '{u}', 'name': 'Scene {u}', 'type': 'default', 'seq': {i} }}")) +
        "] }";

    /// <summary>A document from a list of scene objects and optional extra top-level members.</summary>
    public static string With(string scenes, string extra = "") =>
        "{ 'app': { 'uuid': 'g', 'default_lang': 'en' }, 'scenes': [" + scenes + "]" + (extra.Length > 0 ? ", " + extra : "") + " }";

    /// <summary>A game table "base" with one row: flag 0.</summary>
    public const string FlagTable =
        "'db': { 'base': { 'items': { 'properties': { 'flag': { 'type': 'integer' } } }, 'default': [ { 'id': 1, 'flag': 0 } ] } }";
}
