using System.Numerics;
using Tandrel.Engine.Media.Skeletons;
using Tandrel.Engine.Tests.Ui;

namespace Tandrel.Engine.Tests.Media.Skeletons;

public class SkeletonPoseTests
{
    private static Skeleton Posed(string bones, string animations = "", float time = 0, float scale = 1)
    {
        var data = SkeletonFixture.Read($"\"bones\": [{bones}], \"animations\": {{ {animations} }}", scale);
        var skeleton = new Skeleton(data);
        if (data.Animations.Count > 0)
            data.Animations[0].Apply(skeleton, time);
        skeleton.UpdateWorldTransform();
        return skeleton;
    }

    public static TheoryData<string, string, float, float> Poses => new()
    {
        // A child 10 along a parent turned a quarter and stretched twice along its x: (0, 20).
        { """{ "name": "root", "rotation": 90, "scaleX": 2 }, { "name": "b", "parent": "root", "x": 10 }""", "b", 0, 20 },
        // The grandchild 5 further along the same axes: (0, 30).
        { """{ "name": "root", "rotation": 90, "scaleX": 2 }, { "name": "c", "parent": "root", "x": 10 }, { "name": "b", "parent": "c", "x": 5 }""", "b", 0, 30 },
        // The parent's y axis scaled by 3 carries a child at y 4 to 12 up.
        { """{ "name": "root", "x": 1, "y": 2, "scaleY": 3 }, { "name": "b", "parent": "root", "y": 4 }""", "b", 1, 14 },
        // Turned a quarter, the parent's y axis points left: scaled 3, a child at y 4 sits 12 to the left.
        { """{ "name": "root", "rotation": 90, "scaleY": 3 }, { "name": "b", "parent": "root", "y": 4 }""", "b", -12, 0 },
        // Shear y 45 leans the parent's y axis to 135°: a child at y 10 sits at (−7.071, 7.071).
        { """{ "name": "root", "shearY": 45 }, { "name": "b", "parent": "root", "y": 10 }""", "b", -7.0711f, 7.0711f },
        // Shear x 90 turns only the x axis: a child at x 10 goes straight up.
        { """{ "name": "root", "shearX": 90 }, { "name": "b", "parent": "root", "x": 10 }""", "b", 0, 10 },
        // Everything at once: the root's x axis is (√3, 1) (30° at length 2), its y axis turns to
        // 30 + 90 − 70 = 50°, (0.643, 0.766); the child "c" sits at 5 along x, (8.660, 5), and turned 90°
        // further its x axis is the root's y axis, so "b" 2 along it is at (8.660 + 1.286, 5 + 1.532).
        { """{ "name": "root", "rotation": 30, "scaleX": 2, "shearY": -70 }, { "name": "c", "parent": "root", "x": 5, "rotation": 90 }, { "name": "b", "parent": "c", "x": 2 }""", "b", 9.9458f, 6.5321f },
        // The child's own rotation does not move it, only what hangs on it.
        { """{ "name": "root", "rotation": 180 }, { "name": "c", "parent": "root", "x": 10, "rotation": 90 }, { "name": "b", "parent": "c", "x": 3 }""", "b", -10, -3 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_bones_world_position_follows_its_parents_rotation_scale_and_shear(string bones, string bone, float x, float y)
    {
        var skeleton = Posed(bones);

        var b = skeleton.FindBone(bone)!;
        UiFixture.AssertNear(new Vector2(x, y), new Vector2(b.WorldX, b.WorldY), 0.001f);
    }

    public static TheoryData<string, float, float, float> AnimatedPoses => new()
    {
        // Halfway through a turn of the root from 0 to 90 degrees the child 10 along it sits at 45°.
        { """ "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] """, 0.5f, 7.0711f, 7.0711f },
        // The newer key name, and a key without a time at 0; past the last key the last value holds.
        { """ "rotate": [ { "value": 0 }, { "time": 1, "value": 90 } ] """, 3f, 0, 10 },
        // Before the first key the setup pose stays.
        { """ "rotate": [ { "time": 1, "angle": 90 }, { "time": 2, "angle": 180 } ] """, 0.5f, 10, 0 },
        // A translation is added to the setup position (root at 1, 0): a quarter of the way to (+4, +8) puts it at (2, 2).
        { """ "translate": [ { "time": 0 }, { "time": 2, "x": 4, "y": 8 } ] """, 0.5f, 12, 2 },
        // Scale multiplies the setup scale: the root's x axis doubled halfway to 3 times carries the child to 20.
        { """ "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 3, "y": 1 } ] """, 0.5f, 20, 0 },
    };

    [Theory]
    [MemberData(nameof(AnimatedPoses))]
    public void An_animation_poses_the_bones_at_a_known_time(string rootTimelines, float time, float x, float y)
    {
        var setupX = rootTimelines.Contains("translate") ? 1 : 0;
        var skeleton = Posed(
            $$"""{ "name": "root", "x": {{setupX}} }, { "name": "b", "parent": "root", "x": 10 }""",
            $$""" "a": { "bones": { "root": { {{rootTimelines}} } } } """,
            time);

        var b = skeleton.FindBone("b")!;
        UiFixture.AssertNear(new Vector2(x, y), new Vector2(b.WorldX, b.WorldY), 0.001f);
    }

    [Fact]
    public void The_skeletons_position_moves_every_bone()
    {
        var data = SkeletonFixture.Read(""" "bones": [ { "name": "root", "x": 1, "y": 2 }, { "name": "b", "parent": "root", "x": 10 } ] """);
        var skeleton = new Skeleton(data) { X = 100, Y = -50 };

        skeleton.UpdateWorldTransform();

        Assert.Equal((111f, -48f), (skeleton.Bones[1].WorldX, skeleton.Bones[1].WorldY));
    }

    [Fact]
    public void The_loading_scale_shrinks_positions_and_translations_but_not_angles_or_scales()
    {
        var skeleton = Posed(
            """{ "name": "root", "rotation": 90 }, { "name": "b", "parent": "root", "x": 100, "scaleX": 2 }""",
            """ "a": { "bones": { "b": { "translate": [ { "x": 0, "y": 50 } ] } } } """,
            scale: 0.01f);

        var b = skeleton.FindBone("b")!;
        UiFixture.AssertNear(new Vector2(-0.5f, 1f), new Vector2(b.WorldX, b.WorldY), 0.0001f);
        Assert.Equal(2, b.ScaleX);
        Assert.Equal(90, skeleton.FindBone("root")!.Rotation);
    }

    [Theory]
    [InlineData("""{ "name": "b", "parent": "root" }, { "name": "root" }""", "its parent \"root\" comes later")]
    [InlineData("""{ "x": 1 }""", "a bone has no \"name\"")]
    [InlineData("""{ "name": "root", "x": "far" }""", "is not a number")]
    public void Bones_that_do_not_read_say_why(string bones, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => Posed(bones));

        Assert.Contains(reason, error.Message);
    }

    [Theory]
    [InlineData("not json", "is not JSON")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "nobody" } ] }""", "no bone \"nobody\"")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "color": "red" } ] }""", "colour \"red\"")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skins": [ { "name": "default", "attachments": { "s": { "x": { "path": "nowhere" } } } } ] }""", "no region \"nowhere\"")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "skins": { "default": { "ghost": { } } } }""", "no slot \"ghost\"")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "ghost": { } } } } }""", "no bone \"ghost\"")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "rotate": [ { "time": 1 }, { "time": 0 } ] } } } } }""", "time order")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "rotate": [ { "curve": "wobbly" } ] } } } } }""", "curve \"wobbly\"")]
    public void A_skeleton_file_that_does_not_read_says_why(string json, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => SkeletonJson.Read(json, SkeletonFixture.Atlas()));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Attachments_of_other_kinds_are_skipped_and_the_box_of_the_setup_pose_is_kept_unscaled()
    {
        var data = SkeletonJson.Read("""
            { "skeleton": { "hash": "h1", "x": -10, "y": -5, "width": 40, "height": 30 },
              "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ],
              "skins": { "default": { "s": { "m": { "type": "mesh", "path": "nowhere" }, "r": { "path": "body", "x": 100, "y": 50, "rotation": 30 } } } } }
            """, SkeletonFixture.Atlas(), 0.01f);

        Assert.Equal((-10f, -5f, 40f, 30f, "h1"), (data.X, data.Y, data.Width, data.Height, data.Hash));
        Assert.Null(data.DefaultSkin!.GetAttachment(0, "m"));
        // Without a size the region's own size counts, at the loading scale.
        var region = data.DefaultSkin.GetAttachment(0, "r")!;
        Assert.Equal(0.2f, region.Width, 5);
        Assert.Equal(0.1f, region.Height, 5);
        Assert.Equal((1f, 0.5f, 30f), (region.X, region.Y, region.Rotation));
    }
}
