/*
 * Turns skeleton JSON into a SkeletonData, filling it section by section: bones, slots, skins,
 * then animations. That order is needed because slots look up bones by name, skins look up slots
 * and animations look up both, each in the lists filled so far; a name that is not found ends the
 * read with InvalidDataException. Names of bones and slots become list indexes on the way, which
 * is how timelines and skins refer to them later. The small helpers at the end set the common rule
 * for values: an absent number takes a default, one of the wrong type throws.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Media.Skeletons;

/// <summary>
/// Reads skeleton data from its JSON form: "skeleton" (hash, x, y, width, height), "bones" (parents
/// first), "slots", "skins" (a list of {name, attachments} or an object by skin name) with region
/// attachments found in the atlas, and "animations" with bone rotate, translate and scale timelines
/// and slot attachment and colour timelines. Lengths and positions are multiplied by the scale; the
/// box of the setup pose stays in the file's own units. Attachments of other kinds are skipped.
/// </summary>
public static class SkeletonJson
{
    /// <exception cref="InvalidDataException">The text is not skeleton data, or names something that is not there.</exception>
    public static SkeletonData Read(string json, Atlas atlas, float scale = 1, string name = "")
    {
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (JsonReaderException e)
        {
            // Callers need to catch only InvalidDataException for bad text. JObject.Parse also
            // throws JsonReaderException when the root is not an object, as in [1].
            throw new InvalidDataException($"{Label(name)} is not JSON: {e.Message}", e);
        }
        var data = new SkeletonData { Name = name, Atlas = atlas };
        if (root["skeleton"] is JObject header)
        {
            data.Hash = header.Value<string>("hash") ?? "";
            data.X = Float(header, "x", 0);
            data.Y = Float(header, "y", 0);
            data.Width = Float(header, "width", 0);
            data.Height = Float(header, "height", 0);
        }
        ReadBones(root, data, scale);
        ReadSlots(root, data);
        ReadSkins(root, data, atlas, scale);
        ReadAnimations(root, data, scale);
        return data;
    }

    private static string Label(string name) => name.Length == 0 ? "the skeleton file" : $"\"{name}\"";

    private static void ReadBones(JObject root, SkeletonData data, float scale)
    {
        foreach (var bone in Objects(root["bones"]))
        {
            var boneName = Required(bone, "name", "a bone");
            BoneData? parent = null;
            // Only bones already added can be found, so a parent must stand earlier in the file
            // and a bone cannot be its own parent. Skeleton relies on this when it indexes the
            // parent's bone while building and updates world transforms in one pass.
            if (bone.Value<string>("parent") is { } parentName)
                parent = data.FindBone(parentName) ?? throw new InvalidDataException($"bone \"{boneName}\": its parent \"{parentName}\" comes later or not at all");
            // The count before the add is the bone's position in the list; Skeleton and the bone
            // timelines use it as an index, so bones must not be reordered or removed afterwards.
            // Angles and scale factors are not lengths and stay unscaled.
            data.Bones.Add(new BoneData(data.Bones.Count, boneName, parent)
            {
                Length = Float(bone, "length", 0) * scale,
                X = Float(bone, "x", 0) * scale,
                Y = Float(bone, "y", 0) * scale,
                Rotation = Float(bone, "rotation", 0),
                ScaleX = Float(bone, "scaleX", 1),
                ScaleY = Float(bone, "scaleY", 1),
                ShearX = Float(bone, "shearX", 0),
                ShearY = Float(bone, "shearY", 0),
            });
        }
    }

    private static void ReadSlots(JObject root, SkeletonData data)
    {
        foreach (var slot in Objects(root["slots"]))
        {
            var slotName = Required(slot, "name", "a slot");
            var boneName = Required(slot, "bone", $"slot \"{slotName}\"");
            var bone = data.FindBone(boneName) ?? throw new InvalidDataException($"slot \"{slotName}\": no bone \"{boneName}\"");
            // The index equals the list position, as with bones. The attachment name is not
            // checked against the skins here; Skeleton.GetAttachment answers null for a name that
            // no skin holds.
            data.Slots.Add(new SlotData(data.Slots.Count, slotName, bone)
            {
                Color = slot.Value<string>("color") is { } colour ? Color(colour, $"slot \"{slotName}\"") : UiColor.White,
                AttachmentName = slot.Value<string>("attachment"),
            });
        }
    }

    private static void ReadSkins(JObject root, SkeletonData data, Atlas atlas, float scale)
    {
        // Both shapes of "skins" are brought to one list of pairs, so the loop below needs no
        // cases. Any other shape, or none, gives no skins.
        var skins = new List<(string Name, JObject? Attachments)>();
        switch (root["skins"])
        {
            case JArray list:
                foreach (var skin in Objects(list))
                    skins.Add((Required(skin, "name", "a skin"), skin["attachments"] as JObject));
                break;
            case JObject byName:
                foreach (var (skinName, value) in byName)
                    skins.Add((skinName, value as JObject));
                break;
        }
        foreach (var (skinName, attachments) in skins)
        {
            var skin = new Skin(skinName);
            // A skin without an attachments object is still added, only empty, so it can be found
            // by name.
            foreach (var (slotName, slotAttachments) in attachments ?? new JObject())
            {
                var slot = data.FindSlot(slotName) ?? throw new InvalidDataException($"skin \"{skinName}\": no slot \"{slotName}\"");
                foreach (var (attachmentName, value) in slotAttachments as JObject ?? new JObject())
                {
                    // A missing type counts as a region. Other kinds are passed over before the
                    // atlas is asked, so their pictures need not exist in it.
                    if (value is not JObject map || (map.Value<string>("type") ?? "region") != "region")
                        continue;
                    skin.SetAttachment(slot.Index, attachmentName, ReadRegion(attachmentName, map, atlas, scale));
                }
            }
            data.Skins.Add(skin);
            // The skin is listed among the others as well as being the fallback; if two carry this
            // name, the later one is used.
            if (skinName == "default")
                data.DefaultSkin = skin;
        }
    }

    private static RegionAttachment ReadRegion(string name, JObject map, Atlas atlas, float scale)
    {
        // An attachment keyed "arm" with path "left/arm" takes the region "left/arm" but keeps the
        // name "arm", which is what slots and timelines ask for.
        var path = map.Value<string>("path") ?? map.Value<string>("name") ?? name;
        var region = atlas.FindRegion(path) ?? throw new InvalidDataException($"attachment \"{name}\": the atlas has no region \"{path}\"");
        // The size defaults to the picture's size before trimming, in pixels, and is scaled like
        // any length: an original width of 100 at scale 0.5 gives 50.
        var attachment = new RegionAttachment(name, path, region)
        {
            X = Float(map, "x", 0) * scale,
            Y = Float(map, "y", 0) * scale,
            Rotation = Float(map, "rotation", 0),
            ScaleX = Float(map, "scaleX", 1),
            ScaleY = Float(map, "scaleY", 1),
            Width = Float(map, "width", region.OriginalWidth) * scale,
            Height = Float(map, "height", region.OriginalHeight) * scale,
            Color = map.Value<string>("color") is { } colour ? Color(colour, $"attachment \"{name}\"") : UiColor.White,
        };
        // This must follow the property values above, since the corners are computed from them
        // once. Without the call all four corners would stay at (0, 0) in bone space.
        attachment.UpdateOffset();
        return attachment;
    }

    private static void ReadAnimations(JObject root, SkeletonData data, float scale)
    {
        if (root["animations"] is not JObject animations)
            return;
        foreach (var (animationName, value) in animations)
        {
            var timelines = new List<SkeletonTimeline>();
            if (value is JObject animation)
            {
                ReadBoneTimelines(animation["bones"] as JObject, data, scale, timelines, animationName);
                ReadSlotTimelines(animation["slots"] as JObject, data, timelines, animationName);
            }
            // An animation whose value is not an object is kept with no timelines and a duration
            // of 0.
            data.Animations.Add(new SkeletonAnimation(animationName, timelines));
        }
    }

    private static void ReadBoneTimelines(JObject? bones, SkeletonData data, float scale, List<SkeletonTimeline> into, string animation)
    {
        foreach (var (boneName, value) in bones ?? new JObject())
        {
            var bone = data.FindBone(boneName) ?? throw new InvalidDataException($"animation \"{animation}\": no bone \"{boneName}\"");
            foreach (var (kind, keys) in value as JObject ?? new JObject())
            {
                // Kinds without a case are ignored, though the bone they belong to must still
                // exist.
                switch (kind)
                {
                    case "rotate":
                        var rotate = new BoneRotateTimeline(bone.Index);
                        foreach (var key in Objects(keys))
                            rotate.AddKey(Time(key), ReadCurve(key), key["value"] != null ? Float(key, "value", 0) : Float(key, "angle", 0));
                        into.Add(rotate);
                        break;
                    case "translate":
                        var translate = new BoneTranslateTimeline(bone.Index);
                        foreach (var key in Objects(keys))
                            translate.AddKey(Time(key), ReadCurve(key), Float(key, "x", 0) * scale, Float(key, "y", 0) * scale);
                        into.Add(translate);
                        break;
                    case "scale":
                        var scaleTimeline = new BoneScaleTimeline(bone.Index);
                        foreach (var key in Objects(keys))
                            scaleTimeline.AddKey(Time(key), ReadCurve(key), Float(key, "x", 1), Float(key, "y", 1));
                        into.Add(scaleTimeline);
                        break;
                }
            }
        }
    }

    private static void ReadSlotTimelines(JObject? slots, SkeletonData data, List<SkeletonTimeline> into, string animation)
    {
        foreach (var (slotName, value) in slots ?? new JObject())
        {
            var slot = data.FindSlot(slotName) ?? throw new InvalidDataException($"animation \"{animation}\": no slot \"{slotName}\"");
            foreach (var (kind, keys) in value as JObject ?? new JObject())
            {
                switch (kind)
                {
                    case "attachment":
                        var attachment = new SlotAttachmentTimeline(slot.Index);
                        foreach (var key in Objects(keys))
                            attachment.AddKey(Time(key), key.Value<string>("name"));
                        into.Add(attachment);
                        break;
                    case "color":
                    // Both kinds make the same timeline. A slot with both gets two, and the one
                    // later in the file sets the final colour.
                    case "rgba":
                        var colour = new SlotColorTimeline(slot.Index);
                        foreach (var key in Objects(keys))
                        {
                            // The colour is looked for in "color", then "value", and is opaque
                            // white when neither is present.
                            var c = Color(key.Value<string>("color") ?? key.Value<string>("value") ?? "ffffffff", $"slot \"{slotName}\"");
                            colour.AddKey(Time(key), ReadCurve(key), c.R, c.G, c.B, c.A);
                        }
                        into.Add(colour);
                        break;
                }
            }
        }
    }

    /// <summary>"stepped", "linear", [cx1, cy1, cx2, cy2], or cx1 in "curve" with "c2", "c3", "c4"; linear when absent.</summary>
    private static Curve ReadCurve(JObject key)
    {
        switch (key["curve"])
        {
            // Only a missing "curve" matches here; an explicit null is a token and is refused by
            // the default case.
            case null:
                return Curve.Linear;
            case JValue { Type: JTokenType.String } text:
                return (string?)text switch
                {
                    "stepped" => Curve.Stepped,
                    "linear" => Curve.Linear,
                    var other => throw new InvalidDataException($"curve \"{other}\" is not stepped, linear or four numbers"),
                };
            // Numbers past the fourth are ignored; a shorter array falls through to the error.
            case JArray points when points.Count >= 4:
                return Curve.Bezier(Number(points[0]), Number(points[1]), Number(points[2]), Number(points[3]));
            // The missing control values have defaults: curve 0.25 with only "c3" 0.75 gives
            // Bezier(0.25, 0, 0.75, 1).
            case JValue number when number.Type is JTokenType.Float or JTokenType.Integer:
                return Curve.Bezier(Number(number), Float(key, "c2", 0), Float(key, "c3", 1), Float(key, "c4", 1));
            default:
                throw new InvalidDataException($"curve {key["curve"]!.ToString(Formatting.None)} is not stepped, linear or four numbers");
        }
    }

    private static float Time(JObject key) => Float(key, "time", 0);

    /// <summary>
    /// A missing or non-array section reads as empty, and elements that are not objects are dropped
    /// without an error.
    /// </summary>
    private static IEnumerable<JObject> Objects(JToken? token) =>
        token is JArray array ? array.OfType<JObject>() : Enumerable.Empty<JObject>();

    /// <summary>
    /// An empty string is refused just like a missing or null one.
    /// </summary>
    private static string Required(JObject map, string key, string what) =>
        map.Value<string>(key) is { Length: > 0 } value ? value : throw new InvalidDataException($"{what} has no \"{key}\"");

    /// <summary>
    /// An explicit null counts as absent; any other token must be a number.
    /// </summary>
    private static float Float(JObject map, string key, float fallback) =>
        map[key] is { Type: not JTokenType.Null } token ? Number(token) : fallback;

    /// <summary>
    /// Text such as "1.5" in quotes is refused, not converted; the message gives the token's path
    /// in the file.
    /// </summary>
    private static float Number(JToken token) => token.Type switch
    {
        JTokenType.Float or JTokenType.Integer => token.Value<float>(),
        _ => throw new InvalidDataException($"{token.ToString(Formatting.None)} at {token.Path} is not a number"),
    };

    /// <summary>"rrggbbaa" or "rrggbb" in hexadecimal.</summary>
    private static UiColor Color(string hex, string what)
    {
        // The length is checked first because TryParse would also accept fewer digits. Eight
        // digits just fill a uint, and a leading "#" or "0x" fails to parse.
        if ((hex.Length == 8 || hex.Length == 6)
            && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            // Six digits get an opaque alpha: "ff8000" becomes 0xff8000ff, which splits into the
            // bytes 255, 128, 0, 255.
            if (hex.Length == 6)
                value = (value << 8) | 0xff;
            return UiColor.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        }
        throw new InvalidDataException($"{what}: colour \"{hex}\" is not rrggbbaa");
    }
}
