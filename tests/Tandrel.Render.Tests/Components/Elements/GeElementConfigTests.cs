/*
 * Checks how GeElementConfig turns the loose text of an element record into typed settings. Each
 * test writes a record as JSON, which Parse reads into an Element and wraps in a config, and then
 * compares the config's public fields. The theory picks its field by name through reflection, so
 * one method covers strings, flags and numbers alike.
 */
using Render.Components.Elements;
using Render.Structs.Game;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Components.Elements;

public class GeElementConfigTests
{
    private static GeElementConfig Parse(string json) => new(Documents.ReadRecord<Element>(json));

    [Fact]
    public void An_empty_record_gives_the_defaults()
    {
        var config = Parse("{ }");

        Assert.Equal(("", "", 0f, 0f), (config.id, config.handoffKey, config.x, config.y));
        Assert.True(config.autoplay);
        // Volume falls back to 0.4 and repeat to -1 only when nothing usable was given; text that
        // is present but unreadable gives 0 for both in the theory below.
        Assert.Equal((0f, -1, 0f, 0.4f), (config.delay, config.repeat, config.repeatDelay, config.volume));
        Assert.Equal((1f, 0f, 0f, 0f), (config.alpha, config.angle, config.width, config.height));
        Assert.True(config.visible);
        Assert.Equal("left", config.align);
        Assert.Empty(config.anims);
        Assert.Empty(config.skins);
        Assert.Null(config.backgroundColor);
    }

    [Fact]
    public void Skeleton_tracks_and_skins_are_the_records_own()
    {
        var config = Parse("{ 'anims': [ { 'key': 'idle' } ], 'skins': [ 'red' ] }");

        Assert.Equal("idle", Assert.Single(config.anims).key);
        Assert.Equal("red", Assert.Single(config.skins));
    }

    /// <summary>
    /// Blank, unreadable and readable text are separate cases. For repeat, '' gives -1, 'often'
    /// gives 0 and '3' gives 3. Delays are whole milliseconds turned into seconds, so '1500'
    /// becomes 1.5 while '1.5' counts as unreadable and gives 0. A blank autoplay is false, yet a
    /// blank visible stays true.
    /// </summary>
    [Theory]
    [InlineData("'_cid': '  '", "id", "")]
    [InlineData("'_cid': 'a1'", "id", "a1")]
    [InlineData("'handoffKey': ' '", "handoffKey", "")]
    [InlineData("'handoffKey': 'hero'", "handoffKey", "hero")]
    [InlineData("'autoplay': 'FALSE'", "autoplay", "False")]
    [InlineData("'autoplay': 'yes'", "autoplay", "False")]
    [InlineData("'autoplay': ''", "autoplay", "False")]
    [InlineData("'autoplay': ' True '", "autoplay", "True")]
    [InlineData("'delay': '1500'", "delay", "1.5")]
    [InlineData("'delay': '1.5'", "delay", "0")]
    [InlineData("'delay': ' '", "delay", "0")]
    [InlineData("'repeat': '3'", "repeat", "3")]
    [InlineData("'repeat': 'often'", "repeat", "0")]
    [InlineData("'repeat': ''", "repeat", "-1")]
    [InlineData("'repeatDelay': '250'", "repeatDelay", "0.25")]
    [InlineData("'volume': '0.8'", "volume", "0.8")]
    [InlineData("'volume': 'loud'", "volume", "0")]
    [InlineData("'x': '12.5', 'y': 'top'", "x", "12.5")]
    [InlineData("'style': { 'alpha': 'half' }", "alpha", "0")]
    [InlineData("'style': { 'alpha': ' ' }", "alpha", "1")]
    [InlineData("'style': { 'visible': 'no' }", "visible", "False")]
    [InlineData("'style': { 'visible': '' }", "visible", "True")]
    [InlineData("'style': { 'textAlign': 'right' }", "align", "right")]
    [InlineData("'style': { 'textAlign': ' ' }", "align", "left")]
    [InlineData("'style': { 'fontSize': '24px', 'color': '#fff' }", "fontSize", "24px")]
    public void Each_setting_reads_its_text_or_falls_back(string fields, string setting, string expected)
    {
        var config = Parse("{ " + fields + " }");

        // GetField finds public fields by exact name; a misspelt setting gives null and fails here
        // with an exception.
        var value = typeof(GeElementConfig).GetField(setting)!.GetValue(config);

        // The invariant culture keeps the decimal point, so 1.5 reads "1.5" on any machine.
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
