/*
 * Checks how skins decide which attachment a slot shows, and how slot timelines change attachments
 * and colours over time. A skeleton looks a name up in its current skin first and falls back to
 * the default skin. SetSkin changes only that lookup; the slots pick up the result when
 * SetSlotsToSetupPose runs, so the order of the two calls matters. The timeline tests apply an
 * animation straight to the skeleton at a given time, without an AnimationState.
 */
using Tandrel.Engine.Media.Skeletons;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Tests.Media.Skeletons;

public class SkinAndSlotTests
{
    [Fact]
    public void A_combined_skin_takes_every_attachment_and_the_later_skin_wins_where_both_have_one()
    {
        var data = SkeletonFixture.Read(SkeletonFixture.Body);
        var skeleton = new Skeleton(data);
        var combined = new Skin("skins");
        // Red brings "body" and "hat" for the body slot and blue brings another "hat", so the
        // combined skin holds two entries, not three, and swapping these two calls would leave
        // red's hat in place.
        combined.AddSkin(data.FindSkin("red")!);
        combined.AddSkin(data.FindSkin("blue")!);

        skeleton.SetSkin(combined);
        skeleton.SetSlotsToSetupPose();

        var body = data.FindSlot("body")!.Index;
        Assert.Equal(2, combined.Count);
        Assert.Equal(40f, skeleton.GetAttachment(body, "body")!.Width);          // red's
        Assert.Equal("body", skeleton.GetAttachment(body, "hat")!.Path);        // blue's, over red's
        Assert.Equal(10f, skeleton.FindSlot("arm")!.Attachment!.Width);          // no skin has it: the default skin's
        Assert.Same(skeleton.GetAttachment(body, "body"), skeleton.FindSlot("body")!.Attachment);
    }

    [Fact]
    public void A_new_skin_shows_once_the_slots_go_back_to_the_setup_pose()
    {
        var data = SkeletonFixture.Read(SkeletonFixture.Body);
        var skeleton = new Skeleton(data);
        var before = skeleton.FindSlot("body")!.Attachment;

        skeleton.SetSkin(data.FindSkin("red"));
        // The slot keeps the attachment object it already held, although a lookup by name would
        // now find red's.
        Assert.Same(before, skeleton.FindSlot("body")!.Attachment);

        skeleton.SetSlotsToSetupPose();
        Assert.Equal(40f, skeleton.FindSlot("body")!.Attachment!.Width);
    }

    [Theory]
    [InlineData(0.0f, "arm")]       // before the first key: the setup attachment
    [InlineData(0.5f, "hat")]
    [InlineData(0.99f, "hat")]
    [InlineData(1.0f, "none")]      // a key without a name hides the slot
    [InlineData(1.5f, "body")]      // two keys at one time: the later one counts
    [InlineData(9f, "body")]
    public void An_attachment_timeline_switches_what_a_slot_shows_at_its_keys(float time, string shown)
    {
        var data = SkeletonFixture.WithAnimations("""
            "a": { "slots": { "arm": { "attachment": [
              { "time": 0.5, "name": "hat" }, { "time": 1 }, { "time": 1.5, "name": "arm" }, { "time": 1.5, "name": "body" } ] } } }
            """);
        var skeleton = new Skeleton(data);
        var arm = data.FindSlot("arm")!.Index;
        var skin = new Skin("extra");
        // The body slot has index 0 in the fixture, so both attachments are borrowed from there
        // and filed under the arm slot, where the timeline will look for them. "arm" is not added,
        // and is found through the default skin.
        skin.SetAttachment(arm, "hat", data.FindSkin("red")!.GetAttachment(0, "hat")!);
        skin.SetAttachment(arm, "body", data.DefaultSkin!.GetAttachment(0, "body")!);
        skeleton.SetSkin(skin);
        skeleton.SetSlotsToSetupPose();

        data.Animations[0].Apply(skeleton, time);

        var attachment = skeleton.FindSlot("arm")!.Attachment;
        Assert.Equal(shown, attachment == null ? "none" : attachment.Name);
    }

    /// <summary>
    /// Each channel blends on its own: at 2.75, halfway from 0000ff33 to 00ff0033, green and blue
    /// are both 0.5 and alpha stays at 0x33 / 255 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 0f, 0f, 0.502f)]        // before the first key: the setup colour ff000080
    [InlineData(1.0f, 1f, 0f, 0f, 1f)]
    [InlineData(1.5f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(2.0f, 0f, 0f, 1f, 1f)]
    [InlineData(2.25f, 0f, 0f, 1f, 1f)]            // stepped: held until the next key
    [InlineData(2.75f, 0f, 0.5f, 0.5f, 0.2f)]
    [InlineData(4f, 0f, 1f, 0f, 1f)]               // "rrggbb" is opaque
    public void A_colour_timeline_blends_the_slots_colour_between_keys(float time, float r, float g, float b, float a)
    {
        var data = SkeletonFixture.WithAnimations("""
            "a": { "slots": { "arm": { "color": [
              { "time": 1, "color": "ff0000ff" }, { "time": 2, "color": "0000ffff", "curve": "stepped" },
              { "time": 2.5, "color": "0000ff33" }, { "time": 3, "color": "00ff0033" }, { "time": 3.5, "color": "00ff00" } ] } } }
            """);
        var skeleton = new Skeleton(data);
        // Black is neither the setup colour nor a key, so the case at 0.25 passes only if applying
        // before the first key writes the setup colour back rather than leaving the slot alone.
        skeleton.FindSlot("arm")!.Color = UiColor.Black;

        data.Animations[0].Apply(skeleton, time);

        var c = skeleton.FindSlot("arm")!.Color;
        Assert.Equal((r, g, b, a), (MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3)));
    }
}
