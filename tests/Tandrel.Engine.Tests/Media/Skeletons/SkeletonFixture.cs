using SkiaSharp;
using Tandrel.Engine.Media.Skeletons;
using Tandrel.Engine.Media.Textures;

namespace Tandrel.Engine.Tests.Media.Skeletons;

/// <summary>
/// A small skeleton read at scale 1: a page of 64×32 pixels with an upright "body" region (20×10) and
/// an "arm" region (10 wide, 20 high) packed turned a quarter; a root bone, an "arm" bone under it,
/// and slots for both.
/// </summary>
internal static class SkeletonFixture
{
    public const string AtlasText = """

        hero.png
        size: 64, 32
        filter: Linear, Linear
        body
        bounds: 0, 0, 20, 10
        arm
        bounds: 20, 0, 10, 20
        rotate: 90
        """;

    public static readonly Texture2D Page = Texture2D.Solid(64, 32, SKColors.Teal);

    public static Atlas Atlas() => Tandrel.Engine.Media.Skeletons.Atlas.Parse(AtlasText, new[] { Page });

    /// <summary>A skeleton with the given bones, slots, skins and animations (JSON fragments without the braces of the document).</summary>
    public static SkeletonData Read(string body, float scale = 1) => SkeletonJson.Read("{" + body + "}", Atlas(), scale, "fixture.json");

    /// <summary>Root at the origin, "arm" 10 along it; the body slot on the root, the arm slot on the arm.</summary>
    public const string Body = """
        "skeleton": { "x": -10, "y": -5, "width": 40, "height": 30 },
        "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 10 } ],
        "slots": [
          { "name": "body", "bone": "root", "attachment": "body" },
          { "name": "arm", "bone": "arm", "attachment": "arm", "color": "ff000080" }
        ],
        "skins": [
          { "name": "default", "attachments": {
            "body": { "body": { "width": 20, "height": 10 } },
            "arm": { "arm": { "width": 10, "height": 20 } } } },
          { "name": "red", "attachments": { "body": { "body": { "width": 40, "height": 10 }, "hat": { "path": "arm", "width": 10, "height": 20 } } } },
          { "name": "blue", "attachments": { "body": { "hat": { "path": "body", "width": 2, "height": 2 } } } }
        ]
        """;

    public static SkeletonData WithAnimations(string animations) => Read(Body + ", \"animations\": {" + animations + "}");
}
