/*
 * Checks how long autoplay waits on a scene whose text has ten characters. The player's own
 * settings give a starting time plus a time per shown character, and they apply only while the
 * game's delay is the default 1000 ms; another value is used as it is.
 */
using Render.Preferences;
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;
using GameDb = Render.Models.Db.Db;
using PlayerApp = Render.App.App;

namespace Render.Tests.App;

/// <summary>Autoplay that waits longer on a scene with more text, when the game leaves its delay at the default.</summary>
public sealed class AutoForwardTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    // Ten characters on the first scene.
    private static readonly string Story = Stories.With(
        "{ 'uuid': 's1', 'type': 'default', 'seq': 0, 'elements': [ { '_cid': 't1', 'type': 'text', 'for': 'content', 'text': 'abcdefghij' } ] }," +
        "{ 'uuid': 's2', 'type': 'default', 'seq': 1 }");

    /// <summary>
    /// First row: 500 + 10 x 100 = 1500 ms. The third and fourth rows set game delays of 2000 and
    /// 999, so the text does not count and the wait is 2 s and 0.999 s.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 100, 1.5)]
    [InlineData(1000, 1000, 0, 1.0)]
    [InlineData(2000, 500, 100, 2.0)]
    [InlineData(999, 0, 300, 0.999)]
    public void The_wait_grows_with_the_shown_text_only_while_the_game_keeps_its_default_delay(int gameDelay, int start, int perCharacter, double seconds)
    {
        using var player = new HeadlessPlayer(Story).Start();
        PlayerApp.playerSettings = new PlayerSettings { AutoForwardBase = start, AutoForwardPerCharacter = perCharacter };
        GameDb.Set("sys.env.autoplay.1", 1);
        GameDb.Set("sys.env.autoplayDelay.1", gameDelay);
        player.Step();
        // The wait depends on this count, so it is confirmed before any timing is measured.
        Assert.Equal(10, player.Current.ShownCharacters());
        var preparedAt = player.Seconds;

        player.RunTo(preparedAt + seconds - 0.1);
        Assert.Equal(new[] { "s1" }, player.Scenes);
        player.RunTo(preparedAt + seconds + 0.1);
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
    }
}
