using Newtonsoft.Json.Linq;
using Render.Database;
using Render.Models;
using Render.Structs.Game;
using Render.Structs.Reading;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;
using GameDb = Render.Models.Db.Db;

namespace Render.Tests.Models;

/// <summary>
/// A game installed over a fresh data folder: a hero table with bounded hp and a short name, an items
/// table of three rows, a gallery of two pictures and three languages. It runs in a service scope of
/// its own, as a game does, so the store, the database facade and the document are the test's alone.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const string Document = """
        {
          "app": {
            "uuid": "game-1",
            "default_lang": "en",
            "meta": {
              "languages": ["th", "", "en", "de"],
              "langConfigList": [
                { "code": "en", "short": "EN" },
                { "code": "de", "short": "Deutsch" },
                { "code": "de", "short": "DE" }
              ],
              "render": { "initSysVolume": { "music": 0.3 } }
            }
          },
          "cg": [
            { "uuid": "cg-a", "name": "Sunrise", "thumbUrl": "a.png" },
            { "uuid": "cg-b", "name": "Night", "thumbUrl": "b.png" }
          ],
          "db": {
            "hero": {
              "type": "array",
              "items": {
                "properties": {
                  "hp": { "type": "integer", "minimum": 0, "maximum": "100", "default": 50 },
                  "name": { "type": "string", "maxLength": 3 },
                  "title": { "type": "string", "default": "Sir" },
                  "note": { "default": "free" }
                }
              },
              "default": [ { "id": 1, "hp": 10, "name": "Ann" }, { "id": 2, "hp": 20 } ]
            },
            "items": {
              "items": { "properties": {} },
              "default": [ { "id": 1, "label": "sword" }, { "id": 2, "label": "shield" }, { "id": 3 } ]
            }
          }
        }
        """;

    private readonly TempFolder _folder = new();
    private readonly ServiceScope _scope = ServiceScope.Begin("test game");

    public GameFixture(string? document = null)
    {
        DataFolder.Use(_folder.Path);
        LocalDb.ResetSingleton();
        Root = DocumentReader.Read<Root>(JToken.Parse(document ?? Document));
        Game = new Game(Root);
        LocalDb.Init(Root.app.uuid ?? "");
        I18n.SetLocale("");
        I18n.SetConfig(null);
        GameDb.Destroy();
        GameDb.Install(Root.db, init: true);
        GameDb.InstallCg(Root.cg);
    }

    public Root Root { get; }

    public Game Game { get; }

    public string DataPath => _folder.Path;

    public void Dispose()
    {
        Game.Destroy();
        GameDb.Destroy();
        I18n.SetLocale("");
        LocalDb.ResetSingleton();
        DataFolder.Use(null);
        _scope.Dispose();
        _folder.Dispose();
    }
}
