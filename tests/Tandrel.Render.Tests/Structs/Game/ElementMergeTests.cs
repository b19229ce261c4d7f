/*
 * Pins down how Element.Merge lays a partial source over a target. Target builds the starting
 * element, the tests merge a source read from JSON into it, and Field looks up one value by name
 * so that a single theory can compare texts. What counts as present differs between fields, and
 * the rows record those differences.
 */
using Render.Structs.Game;
using Tandrel.Render.Tests.Support;

namespace Tandrel.Render.Tests.Structs.Game;

public class ElementMergeTests
{
    /// <summary>
    /// Merge changes its target through ref, so a fresh element is read for each case.
    /// </summary>
    private static Element Target() => Documents.ReadRecord<Element>(
        "{'_cid': 't', 'type': 'text', 'text': 'hello', 'url': 'a.png', 'style': {'left': '10', 'anchor': [0.5, 0.5], 'color': '#fff'}," +
        " 'config': {'meta': {'image': 'old.png'}, 'frames': {'f1': {}}}, 'animation': {'delay': '100'}, 'fadeIn': {'duration': '300'}," +
        " 'newVolume': 0.5, 'isPlaying': true, 'component': {'id': 'c'}}");

    /// <summary>
    /// An empty text replaces "hello", but an empty or blank style.left leaves "10" in place. An
    /// empty anchor list does replace the old one. A config without frames is ignored, while one
    /// with frames, even empty, brings its meta along.
    /// </summary>
    [Theory]
    [InlineData("{'text': ''}", "text", "")]
    [InlineData("{'text': 'bye'}", "text", "bye")]
    [InlineData("{}", "text", "hello")]
    [InlineData("{'style': {'left': ''}}", "left", "10")]
    [InlineData("{'style': {'left': '  '}}", "left", "10")]
    [InlineData("{'style': {'left': '20'}}", "left", "20")]
    [InlineData("{'style': {'color': '#000'}}", "color", "#000")]
    [InlineData("{'style': {}}", "anchor", "0.5,0.5")]
    [InlineData("{'style': {'anchor': []}}", "anchor", "")]
    [InlineData("{'type': 'img'}", "type", "text")]
    [InlineData("{'config': {'meta': {'image': 'new.png'}}}", "config.meta.image", "old.png")]
    [InlineData("{'config': {'meta': {'image': 'new.png'}, 'frames': {}}}", "config.meta.image", "new.png")]
    [InlineData("{'animation': {'repeat': '2'}}", "animation.delay", "100")]
    [InlineData("{'animation': {'delay': ''}}", "animation.delay", "")]
    [InlineData("{'fadeIn': {'isActive': 'true'}}", "fadeIn.duration", "300")]
    [InlineData("{'url': 'b.png', '_cid': 'u'}", "url", "b.png")]
    public void Merge_takes_present_fields_of_the_source(string source, string field, string expected)
    {
        var target = Target();

        Element.Merge(ref target, Documents.ReadRecord<Element>(source));

        Assert.Equal(expected, Field(target, field));
    }

    [Fact]
    public void Merge_never_touches_type_volume_playing_state_or_component()
    {
        var target = Target();
        // The source differs from the target in the four values checked, so taking over any of
        // them would show.
        var source = Documents.ReadRecord<Element>("{'type': 'img', 'newVolume': 1, 'isPlaying': false, 'component': {'id': 'other'}}");

        Element.Merge(ref target, source);

        Assert.Equal(("text", 0.5f, true, "c"), (target.type, target.newVolume, target.isPlaying, target.component.id));
    }

    /// <summary>
    /// After the merge both elements point to the same list and map, so an item added through one
    /// is seen through the other.
    /// </summary>
    [Fact]
    public void Merge_takes_lists_over_by_reference()
    {
        var target = Target();
        var source = Documents.ReadRecord<Element>("{'stopList': ['a'], 'params': {'k': 1}}");

        Element.Merge(ref target, source);

        Assert.Same(source.stopList, target.stopList);
        Assert.Same(source.paramsObj, target.paramsObj);
    }

    /// <summary>
    /// A name without a case throws, so a mistyped row fails instead of comparing nothing. The
    /// anchor is joined with commas, which turns an empty list into "".
    /// </summary>
    private static string? Field(Element e, string field) => field switch
    {
        "text" => e.text,
        "left" => e.style.left,
        "color" => e.style.color,
        "anchor" => string.Join(",", e.style.anchor!),
        "type" => e.type,
        "config.meta.image" => e.config.meta.image,
        "animation.delay" => e.animation.delay,
        "fadeIn.duration" => e.fadeIn.duration,
        "url" => e.url,
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };
}
