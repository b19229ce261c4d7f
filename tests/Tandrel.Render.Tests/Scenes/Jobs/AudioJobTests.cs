/*
 * Checks that an audio job stops or plays exactly the registered audio elements that its action
 * and payload select. An unknown action, an empty payload or a list belonging to another action
 * leaves them all alone.
 */
using Render.Components.Elements;
using Render.Structs.Game;
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes.Jobs;

public class AudioJobTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData("stopTypeList", "'stopTypeList': [ 'music', 'voice' ]", "m1:stop m2:stop v1:stop")]
    [InlineData("stopList", "'stopList': [ 's1', 'm2' ]", "m2:stop s1:stop")]
    [InlineData("playList", "'playList': [ 'v1' ]", "v1:play")]
    [InlineData("playList", "'stopList': [ 'v1' ]", "")]
    [InlineData("shuffle", "'playList': [ 'v1' ]", "")]
    [InlineData("stopTypeList", "", "")]
    [InlineData("stopList", "", "")]
    public void An_audio_job_drives_the_player_audio_elements_its_payload_lists(string action, string payload, string expected)
    {
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'mounted': [ { 'type': 'audio', 'action': '" + action + "', 'payload': { " + payload + " } } ] }")).Start();
        var audios = new[] { ("m1", "music"), ("m2", "music"), ("s1", "sound"), ("v1", "voice") }
            .Select(a => new RecordingElement(player.Current, new Element { _cid = a.Item1, type = a.Item2 }, a.Item2))
            .ToList();
        // The static list is filled after Start and before the steps, in which the mounted job
        // acts on it.
        Render.App.App.audios.AddRange(audios);

        player.Step(2);

        // Calls are collected element by element, so the expected text follows the order of the
        // list above and not the payload: 's1', 'm2' yields "m2:stop s1:stop".
        var calls = audios.SelectMany(a => a.Invoked.Select(op => a.GetId() + ":" + op));
        Assert.Equal(expected, string.Join(" ", calls));
        Assert.Empty(player.Log.Errors);
    }
}
