/*
 * Turns the JSON text of a skeleton into a SkeletonData with bones, slots, skins, events and
 * animations. Load reads the file and hands the text to Parse, which gives each document a fresh
 * Reader; TryLoad wraps Load and reports failure as a message. The Reader collects bones, slots
 * and events in lists that later sections search by name, so bones must be read before slots,
 * slots before skins, and all three lists before animations. Small helpers at the end check each
 * value and carry a path such as bones[2].x, so an error can point at the exact field.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Animation;

/// <summary>
/// Reads skeleton files (format in content/skeletons/README.md). Every failure is a
/// <see cref="SkeletonDataException"/> naming the file and the field; unknown fields are failures too, so a typo
/// cannot silently fall back to a default.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// Strict JSON refuses comments and trailing commas; these options accept both. Skip drops
    /// comments during parsing, so the Reader never meets them as elements.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// These lists are what CheckFields accepts, compared case-sensitively. A new field must be
    /// added here as well as read below, or files using it are rejected. Skins have no list because
    /// their keys are names chosen by the file.
    /// </summary>
    private static readonly string[] RootFields = { "bones", "slots", "skins", "events", "animations" };
    private static readonly string[] BoneFields = { "name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length" };
    private static readonly string[] SlotFields = { "name", "bone", "attachment", "color" };
    private static readonly string[] AttachmentFields = { "region", "x", "y", "rotation", "scaleX", "scaleY", "width", "height" };
    private static readonly string[] EventFields = { "name", "int", "float", "string" };
    private static readonly string[] AnimationFields = { "duration", "bones", "slots", "events" };
    /// <summary>
    /// ReadBoneTimelines relies on this list: its switch treats whatever is neither rotate nor
    /// translate as scale. A fourth name here needs its own case there.
    /// </summary>
    private static readonly string[] BoneTimelineFields = { "rotate", "translate", "scale" };
    private static readonly string[] SlotTimelineFields = { "attachment", "color" };
    /// <summary>
    /// Shared by bone keys and slot colour keys, although "value" is a number, an [x, y] pair or a
    /// colour depending on the timeline.
    /// </summary>
    private static readonly string[] CurveKeyFields = { "time", "value", "curve" };
    private static readonly string[] AttachmentKeyFields = { "time", "name" };
    private static readonly string[] EventKeyFields = { "time", "name", "int", "float", "string" };

    /// <exception cref="SkeletonDataException">The file is missing, unreadable or invalid.</exception>
    public static SkeletonData Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder also arrives here, since those exceptions derive from
            // IOException. The field is left empty because no part of the JSON is at fault.
            throw new SkeletonDataException(path, "", "cannot read the file: " + e.Message, e);
        }
        return Parse(text, path);
    }

    /// <summary>Loads without throwing; <paramref name="error"/> names the file and the field on failure.</summary>
    public static bool TryLoad(string path, out SkeletonData? data, out string? error)
    {
        try
        {
            data = Load(path);
            error = null;
            return true;
        }
        catch (SkeletonDataException e)
        {
            // Catches just the type that Load raises for unreadable or invalid files; other
            // exceptions still reach the caller.
            data = null;
            error = e.Message;
            return false;
        }
    }

    /// <param name="json">The file's text.</param>
    /// <param name="fileName">Names the source in errors and becomes <see cref="SkeletonData.Name"/>.</param>
    /// <exception cref="SkeletonDataException">The text is not a valid skeleton.</exception>
    public static SkeletonData Parse(string json, string fileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new SkeletonDataException(fileName, $"line {e.LineNumber + 1}", "not valid JSON: " + e.Message, e);
        }
        // The elements are views into the document and stop working once it is disposed, so
        // reading has to finish inside the using. The result holds copied numbers and strings and
        // outlives it.
        using (document)
            return new Reader(fileName).Read(document.RootElement);
    }

    /// <summary>
    /// Holds the state of a single read. The lists only grow, so a second Read on the same instance
    /// would mix two skeletons; Parse creates a new Reader each time.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _file;
        /// <summary>
        /// Position in the list equals the bone's Index, because bones are appended in file order
        /// and none is removed. The slot list keeps the same rule.
        /// </summary>
        private readonly List<BoneData> _bones = new();
        private readonly List<SlotData> _slots = new();
        private readonly List<EventData> _events = new();

        public Reader(string file)
        {
            _file = file;
        }

        /// <summary>
        /// Sections are fetched by name, so their order in the file does not matter; the order of
        /// the calls here does. Only "bones" is required, and the other sections may be absent,
        /// which leaves their arrays empty.
        /// </summary>
        public SkeletonData Read(JsonElement root)
        {
            RequireObject(root, "");
            CheckFields(root, "", RootFields);

            if (!root.TryGetProperty("bones", out var bones))
                throw Error("bones", "missing; a skeleton needs at least a root bone");
            ReadBones(bones);
            if (root.TryGetProperty("slots", out var slots))
                ReadSlots(slots);
            var skins = new List<Skin>();
            if (root.TryGetProperty("skins", out var skinsElement))
                ReadSkins(skinsElement, skins);
            if (root.TryGetProperty("events", out var events))
                ReadEvents(events);
            var animations = new List<SkeletonAnimation>();
            if (root.TryGetProperty("animations", out var animationsElement))
                ReadAnimations(animationsElement, animations);

            // Built before the last check because that check asks the finished object for its
            // DefaultSkin.
            var data = new SkeletonData(_file, _bones.ToArray(), _slots.ToArray(), skins.ToArray(), animations.ToArray(), _events.ToArray());
            for (int i = 0; i < _slots.Count; i++)
            {
                // Setup attachments can't be checked while slots are read, since skins come later.
                // A slot 2 that asks for 'sword' passes if at least one skin holds 'sword' under
                // slot 2; otherwise the error names slots[2].attachment. A slot without an
                // attachment name is skipped.
                var slot = _slots[i];
                if (slot.AttachmentName is { } name && data.DefaultSkin?.GetAttachment(i, name) is null && !AnySkinHas(skins, i, name))
                    throw Error($"slots[{i}].attachment", $"no skin has an attachment '{name}' for slot '{slot.Name}'");
            }
            return data;
        }

        /// <summary>
        /// The lookup key is slot index plus name, so an attachment of the same name under another
        /// slot does not count.
        /// </summary>
        private static bool AnySkinHas(List<Skin> skins, int slotIndex, string name)
        {
            foreach (var skin in skins)
            {
                if (skin.GetAttachment(slotIndex, name) is not null)
                    return true;
            }
            return false;
        }

        private void ReadBones(JsonElement bones)
        {
            RequireArray(bones, "bones");
            // An empty list is refused as well as a missing one, so a loaded skeleton has at least
            // one bone.
            if (bones.GetArrayLength() == 0)
                throw Error("bones", "empty; a skeleton needs at least a root bone");
            int index = 0;
            foreach (var element in bones.EnumerateArray())
            {
                string path = $"bones[{index}]";
                RequireObject(element, path);
                CheckFields(element, path, BoneFields);
                string name = RequiredString(element, "name", path);
                // Slots, child bones and animations refer to bones by name, so a duplicate would
                // make those references ambiguous. The comparison is case-sensitive.
                if (_bones.Exists(b => b.Name == name))
                    throw Error(path + ".name", $"a bone named '{name}' already exists");
                BoneData? parent = null;
                string? parentName = OptionalString(element, "parent", path);
                if (parentName is not null)
                {
                    // The search covers only bones already added. That forces parents to come
                    // first, rules out cycles and self-parenting, and gives a parent a lower index
                    // than its children, so a walk in index order meets the parent first.
                    parent = _bones.Find(b => b.Name == parentName)
                        ?? throw Error(path + ".parent", $"unknown bone '{parentName}' (a parent must be listed before its children)");
                }
                if (index == 0 && parent is not null)
                    throw Error(path + ".parent", "the first bone is the root and has no parent");
                // An omitted parent and an explicit null both end up here as null. Refusing them
                // after index 0 keeps the skeleton a single tree.
                if (index > 0 && parent is null)
                    throw Error(path + ".parent", "missing; only the first bone may be a root");
                // Omitted offsets, rotation and length become 0, but scales become 1, since a
                // scale of 0 would collapse the bone.
                _bones.Add(new BoneData(index, name, parent)
                {
                    X = Number(element, "x", path, 0f),
                    Y = Number(element, "y", path, 0f),
                    Rotation = Number(element, "rotation", path, 0f),
                    ScaleX = Number(element, "scaleX", path, 1f),
                    ScaleY = Number(element, "scaleY", path, 1f),
                    Length = Number(element, "length", path, 0f),
                });
                index++;
            }
        }

        private void ReadSlots(JsonElement slots)
        {
            // Unlike bones, an empty slot list is accepted.
            RequireArray(slots, "slots");
            int index = 0;
            foreach (var element in slots.EnumerateArray())
            {
                string path = $"slots[{index}]";
                RequireObject(element, path);
                CheckFields(element, path, SlotFields);
                string name = RequiredString(element, "name", path);
                if (_slots.Exists(s => s.Name == name))
                    throw Error(path + ".name", $"a slot named '{name}' already exists");
                string boneName = RequiredString(element, "bone", path);
                // Stores the BoneData itself rather than its name, which is why the bones must be
                // complete by now.
                var bone = _bones.Find(b => b.Name == boneName) ?? throw Error(path + ".bone", $"unknown bone '{boneName}'");
                // An omitted colour means opaque white, which leaves a multiplied tint unchanged.
                // An explicit null is not the same as omission: it goes to ParseColor and is
                // refused.
                _slots.Add(new SlotData(index, name, bone)
                {
                    AttachmentName = OptionalString(element, "attachment", path),
                    Color = element.TryGetProperty("color", out var color) ? ParseColor(color, path + ".color") : Vector4.One,
                });
                index++;
            }
        }

        /// <summary>
        /// Walks three nested objects, skin, then slot, then attachment, giving paths like
        /// skins.base.hand.sword. Skin and attachment names are free; slot names must match the
        /// list read earlier.
        /// </summary>
        private void ReadSkins(JsonElement skins, List<Skin> into)
        {
            RequireObject(skins, "skins");
            foreach (var skinProperty in skins.EnumerateObject())
            {
                string skinPath = "skins." + skinProperty.Name;
                RequireObject(skinProperty.Value, skinPath);
                var skin = new Skin(skinProperty.Name);
                foreach (var slotProperty in skinProperty.Value.EnumerateObject())
                {
                    string slotPath = skinPath + "." + slotProperty.Name;
                    var slot = _slots.Find(s => s.Name == slotProperty.Name) ?? throw Error(slotPath, $"unknown slot '{slotProperty.Name}'");
                    RequireObject(slotProperty.Value, slotPath);
                    foreach (var attachmentProperty in slotProperty.Value.EnumerateObject())
                    {
                        string path = slotPath + "." + attachmentProperty.Name;
                        var element = attachmentProperty.Value;
                        RequireObject(element, path);
                        CheckFields(element, path, AttachmentFields);
                        // The attachment's own name doubles as its region unless "region" is
                        // given, so 'sword' needs no region field if the region is also called
                        // 'sword'. Width and height become 0 when omitted.
                        var attachment = new Attachment(attachmentProperty.Name, OptionalString(element, "region", path) ?? attachmentProperty.Name)
                        {
                            X = Number(element, "x", path, 0f),
                            Y = Number(element, "y", path, 0f),
                            Rotation = Number(element, "rotation", path, 0f),
                            ScaleX = Number(element, "scaleX", path, 1f),
                            ScaleY = Number(element, "scaleY", path, 1f),
                            Width = NonNegative(element, "width", path),
                            Height = NonNegative(element, "height", path),
                        };
                        // Filed under the slot's index, not its name. If the JSON repeats an
                        // attachment name within a slot, the later one replaces the earlier one.
                        skin.SetAttachment(slot.Index, attachmentProperty.Name, attachment);
                    }
                }
                into.Add(skin);
            }
        }

        private void ReadEvents(JsonElement events)
        {
            RequireArray(events, "events");
            int index = 0;
            foreach (var element in events.EnumerateArray())
            {
                string path = $"events[{index}]";
                RequireObject(element, path);
                CheckFields(element, path, EventFields);
                string name = RequiredString(element, "name", path);
                // Event keys look up their event by name, so names must be unique.
                if (_events.Exists(e => e.Name == name))
                    throw Error(path + ".name", $"an event named '{name}' already exists");
                _events.Add(new EventData(name)
                {
                    Int = Int(element, "int", path, 0),
                    Float = Number(element, "float", path, 0f),
                    String = OptionalString(element, "string", path),
                });
                index++;
            }
        }

        /// <summary>
        /// Each animation collects bone timelines first and slot timelines after them in one list;
        /// event keys go into a separate timeline, which stays null when there is no "events"
        /// field.
        /// </summary>
        private void ReadAnimations(JsonElement animations, List<SkeletonAnimation> into)
        {
            RequireObject(animations, "animations");
            foreach (var property in animations.EnumerateObject())
            {
                string path = "animations." + property.Name;
                var element = property.Value;
                RequireObject(element, path);
                CheckFields(element, path, AnimationFields);
                var timelines = new List<Timeline>();
                // Passed by ref through all the timeline readers, so it ends as the latest key
                // time of the whole animation. It starts at 0, which is also the result for an
                // animation without keys.
                float lastKey = 0f;
                if (element.TryGetProperty("bones", out var bones))
                    ReadBoneTimelines(bones, path + ".bones", timelines, ref lastKey);
                if (element.TryGetProperty("slots", out var slots))
                    ReadSlotTimelines(slots, path + ".slots", timelines, ref lastKey);
                EventTimeline? eventTimeline = null;
                if (element.TryGetProperty("events", out var events))
                    eventTimeline = ReadEventKeys(events, path + ".events", ref lastKey);

                // Without a "duration" field the animation ends at its last key. With a last key
                // at 0.8, a duration of 1 adds a hold of 0.2, while 0.5 is an error because it
                // would cut off keys.
                float duration = lastKey;
                if (element.TryGetProperty("duration", out _))
                {
                    duration = Number(element, "duration", path, 0f);
                    if (duration < lastKey)
                        throw Error(path + ".duration", $"{Format(duration)} is shorter than the last key at {Format(lastKey)}");
                }
                into.Add(new SkeletonAnimation(property.Name, duration, timelines.ToArray(), eventTimeline));
            }
        }

        private void ReadBoneTimelines(JsonElement bones, string path, List<Timeline> into, ref float lastKey)
        {
            RequireObject(bones, path);
            foreach (var boneProperty in bones.EnumerateObject())
            {
                string bonePath = path + "." + boneProperty.Name;
                // Timelines refer to the bone by index, so the name is resolved once here and a
                // misspelt bone fails at load.
                var bone = _bones.Find(b => b.Name == boneProperty.Name) ?? throw Error(bonePath, $"unknown bone '{boneProperty.Name}'");
                RequireObject(boneProperty.Value, bonePath);
                CheckFields(boneProperty.Value, bonePath, BoneTimelineFields);
                foreach (var timelineProperty in boneProperty.Value.EnumerateObject())
                {
                    // The default case can only be "scale", because CheckFields has just refused
                    // other names.
                    var property = timelineProperty.Name switch
                    {
                        "rotate" => BoneProperty.Rotate,
                        "translate" => BoneProperty.Translate,
                        _ => BoneProperty.Scale,
                    };
                    // Floats per key in the flat values array: one angle for rotate, an x and y
                    // pair for the rest.
                    int stride = property == BoneProperty.Rotate ? 1 : 2;
                    string keysPath = bonePath + "." + timelineProperty.Name;
                    var keys = Keys(timelineProperty.Value, keysPath);
                    var times = new float[keys.Count];
                    var values = new float[keys.Count * stride];
                    var curves = new CurveType[keys.Count];
                    for (int k = 0; k < keys.Count; k++)
                    {
                        string keyPath = $"{keysPath}[{k}]";
                        var key = keys[k];
                        CheckFields(key, keyPath, CurveKeyFields);
                        times[k] = KeyTime(key, keyPath, times, k, ref lastKey);
                        curves[k] = Curve(key, keyPath);
                        if (!key.TryGetProperty("value", out var value))
                            throw Error(keyPath + ".value", "missing");
                        if (stride == 1)
                        {
                            values[k] = NumberValue(value, keyPath + ".value");
                        }
                        else
                        {
                            // The kind is tested first because GetArrayLength throws
                            // InvalidOperationException on anything but an array, which would
                            // bypass the error naming the field.
                            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
                                throw Error(keyPath + ".value", "expected [x, y]");
                            // Pairs lie side by side: key 3 puts x at index 6 and y at index 7.
                            values[k * 2] = NumberValue(value[0], keyPath + ".value[0]");
                            values[k * 2 + 1] = NumberValue(value[1], keyPath + ".value[1]");
                        }
                    }
                    into.Add(new BoneTimeline(bone.Index, property, times, values, curves));
                }
            }
        }

        private void ReadSlotTimelines(JsonElement slots, string path, List<Timeline> into, ref float lastKey)
        {
            RequireObject(slots, path);
            foreach (var slotProperty in slots.EnumerateObject())
            {
                string slotPath = path + "." + slotProperty.Name;
                var slot = _slots.Find(s => s.Name == slotProperty.Name) ?? throw Error(slotPath, $"unknown slot '{slotProperty.Name}'");
                RequireObject(slotProperty.Value, slotPath);
                CheckFields(slotProperty.Value, slotPath, SlotTimelineFields);
                if (slotProperty.Value.TryGetProperty("attachment", out var attachmentKeys))
                {
                    string keysPath = slotPath + ".attachment";
                    var keys = Keys(attachmentKeys, keysPath);
                    var times = new float[keys.Count];
                    var names = new string?[keys.Count];
                    for (int k = 0; k < keys.Count; k++)
                    {
                        string keyPath = $"{keysPath}[{k}]";
                        CheckFields(keys[k], keyPath, AttachmentKeyFields);
                        times[k] = KeyTime(keys[k], keyPath, times, k, ref lastKey);
                        // The field must be present although its value may be null. Null hides the
                        // attachment from that key on, so a forgotten name must not be taken for
                        // it.
                        if (!keys[k].TryGetProperty("name", out _))
                            throw Error(keyPath + ".name", "missing (use null to show nothing)");
                        names[k] = OptionalString(keys[k], "name", keyPath);
                    }
                    into.Add(new SlotAttachmentTimeline(slot.Index, times, names));
                }
                // Independent of the attachment keys above: a slot may have either timeline, both
                // or neither.
                if (slotProperty.Value.TryGetProperty("color", out var colorKeys))
                {
                    string keysPath = slotPath + ".color";
                    var keys = Keys(colorKeys, keysPath);
                    var times = new float[keys.Count];
                    var values = new Vector4[keys.Count];
                    var curves = new CurveType[keys.Count];
                    for (int k = 0; k < keys.Count; k++)
                    {
                        string keyPath = $"{keysPath}[{k}]";
                        CheckFields(keys[k], keyPath, CurveKeyFields);
                        times[k] = KeyTime(keys[k], keyPath, times, k, ref lastKey);
                        curves[k] = Curve(keys[k], keyPath);
                        if (!keys[k].TryGetProperty("value", out var value))
                            throw Error(keyPath + ".value", "missing");
                        // Accepts the same hex and array forms as a slot's setup colour and stores
                        // them as a Vector4 in 0..1.
                        values[k] = ParseColor(value, keyPath + ".value");
                    }
                    into.Add(new SlotColorTimeline(slot.Index, times, values, curves));
                }
            }
        }

        private EventTimeline ReadEventKeys(JsonElement events, string path, ref float lastKey)
        {
            var keys = Keys(events, path);
            // Needed only for KeyTime's order check; each AnimationEvent carries its own time, so
            // the array is not passed on.
            var times = new float[keys.Count];
            var fired = new AnimationEvent[keys.Count];
            for (int k = 0; k < keys.Count; k++)
            {
                string keyPath = $"{path}[{k}]";
                var key = keys[k];
                CheckFields(key, keyPath, EventKeyFields);
                times[k] = KeyTime(key, keyPath, times, k, ref lastKey);
                string name = RequiredString(key, "name", keyPath);
                var data = _events.Find(e => e.Name == name) ?? throw Error(keyPath + ".name", $"unknown event '{name}' (list it under \"events\")");
                var e = new AnimationEvent(data, times[k]);
                // Payload fields are assigned only when the key has them; otherwise the event
                // keeps what its constructor set. For "string" an explicit null counts as present
                // and overwrites the value with null.
                if (key.TryGetProperty("int", out _))
                    e.Int = Int(key, "int", keyPath, 0);
                if (key.TryGetProperty("float", out _))
                    e.Float = Number(key, "float", keyPath, 0f);
                if (key.TryGetProperty("string", out _))
                    e.String = OptionalString(key, "string", keyPath);
                fired[k] = e;
            }
            return new EventTimeline(fired);
        }

        /// <summary>
        /// Checks the list before its keys are read: callers get at least one key, and each is an
        /// object. The copy into a List allows access by index next to the parallel arrays.
        /// </summary>
        private List<JsonElement> Keys(JsonElement keys, string path)
        {
            RequireArray(keys, path);
            if (keys.GetArrayLength() == 0)
                throw Error(path, "needs at least one key");
            var list = new List<JsonElement>();
            int index = 0;
            foreach (var key in keys.EnumerateArray())
            {
                RequireObject(key, $"{path}[{index}]");
                list.Add(key);
                index++;
            }
            return list;
        }

        /// <summary>
        /// Reads the time of key number index and raises lastKey if needed. Callers must go through
        /// keys in order and store each result in times before the next call, because the previous
        /// entry is compared.
        /// </summary>
        private float KeyTime(JsonElement key, string path, float[] times, int index, ref float lastKey)
        {
            if (!key.TryGetProperty("time", out _))
                throw Error(path + ".time", "missing");
            float time = Number(key, "time", path, 0f);
            if (time < 0f)
                throw Error(path + ".time", "must not be negative");
            // Equal times pass, so two keys may share a moment: 0.5, 0.5 is valid, while 0.5, 0.4
            // is an error.
            if (index > 0 && time < times[index - 1])
                throw Error(path + ".time", $"{Format(time)} comes before the previous key's {Format(times[index - 1])}; keys must be in time order");
            lastKey = Math.Max(lastKey, time);
            return time;
        }

        /// <summary>
        /// An omitted or null curve means linear. Names are matched exactly, so "Linear" is an
        /// error.
        /// </summary>
        private CurveType Curve(JsonElement key, string path)
        {
            string? curve = OptionalString(key, "curve", path);
            return curve switch
            {
                null or "linear" => CurveType.Linear,
                "stepped" => CurveType.Stepped,
                "smooth" => CurveType.Smooth,
                _ => throw Error(path + ".curve", $"'{curve}' is not linear, stepped or smooth"),
            };
        }

        /// <summary>"#RRGGBB" or "#RRGGBBAA", or [r, g, b, a] in 0..1.</summary>
        private Vector4 ParseColor(JsonElement element, string path)
        {
            if (element.ValueKind == JsonValueKind.Array)
            {
                if (element.GetArrayLength() != 4)
                    throw Error(path, "expected [r, g, b, a]");
                var c = new Vector4(
                    NumberValue(element[0], path + "[0]"), NumberValue(element[1], path + "[1]"),
                    NumberValue(element[2], path + "[2]"), NumberValue(element[3], path + "[3]"));
                // Clamping changes a vector only if some component lies outside the range: (1.2,
                // 0, 0, 1) becomes (1, 0, 0, 1), differs from the input and is refused.
                if (Vector4.Clamp(c, Vector4.Zero, Vector4.One) != c)
                    throw Error(path, "components must be within 0..1");
                return c;
            }
            if (element.ValueKind == JsonValueKind.String)
            {
                string text = element.GetString()!;
                // Length 7 is '#' plus six digits, 9 is '#' plus eight. AllowHexSpecifier permits
                // no sign, blanks or 0x prefix, so only hex digits get through.
                if (text.Length is 7 or 9 && text[0] == '#'
                    && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
                {
                    // Six digits lack alpha, so they move up one byte and opaque alpha is added:
                    // #FF8000 becomes 0xFF8000FF, which gives about (1, 0.502, 0, 1) after the
                    // division by 255.
                    if (text.Length == 7)
                        value = (value << 8) | 0xFF;
                    return new Vector4((value >> 24) & 0xFF, (value >> 16) & 0xFF, (value >> 8) & 0xFF, value & 0xFF) / 255f;
                }
                throw Error(path, $"'{text}' is not a colour like #RRGGBB or #RRGGBBAA");
            }
            throw Error(path, "expected a colour: \"#RRGGBBAA\" or [r, g, b, a]");
        }

        /// <summary>
        /// Reports the first unknown name with the list of allowed ones. Call it only after
        /// RequireObject, since EnumerateObject throws on other kinds.
        /// </summary>
        private void CheckFields(JsonElement element, string path, string[] known)
        {
            foreach (var property in element.EnumerateObject())
            {
                if (Array.IndexOf(known, property.Name) < 0)
                    throw Error(Join(path, property.Name), $"unknown field (expected one of: {string.Join(", ", known)})");
            }
        }

        /// <summary>
        /// Tells a missing field from an empty one in the message. An explicit null is reported as
        /// empty, because OptionalString returns null for it.
        /// </summary>
        private string RequiredString(JsonElement element, string field, string path)
        {
            if (!element.TryGetProperty(field, out _))
                throw Error(Join(path, field), "missing");
            return OptionalString(element, field, path) is { Length: > 0 } text
                ? text
                : throw Error(Join(path, field), "must not be empty");
        }

        /// <summary>
        /// Treats null like an absent field; a number or other kind is an error and is not
        /// converted to text.
        /// </summary>
        private string? OptionalString(JsonElement element, string field, string path)
        {
            if (!element.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null)
                return null;
            if (value.ValueKind != JsonValueKind.String)
                throw Error(Join(path, field), $"expected a string, found {Describe(value)}");
            return value.GetString();
        }

        /// <summary>
        /// The fallback applies only when the field is absent. An explicit null reaches NumberValue
        /// and fails, unlike in OptionalString.
        /// </summary>
        private float Number(JsonElement element, string field, string path, float fallback)
        {
            return element.TryGetProperty(field, out var value) ? NumberValue(value, Join(path, field)) : fallback;
        }

        private float NonNegative(JsonElement element, string field, string path)
        {
            float value = Number(element, field, path, 0f);
            if (value < 0f)
                throw Error(Join(path, field), "must not be negative");
            return value;
        }

        private int Int(JsonElement element, string field, string path, int fallback)
        {
            if (!element.TryGetProperty(field, out var value))
                return fallback;
            // TryGetInt32 throws on non-numbers, hence the kind test first. It returns false for
            // fractions such as 1.5 and for values beyond int such as 3000000000.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int result))
                throw Error(Join(path, field), $"expected a whole number, found {Describe(value)}");
            return result;
        }

        private float NumberValue(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Number)
                throw Error(path, $"expected a number, found {Describe(value)}");
            float result = value.GetSingle();
            // A number too large for float, such as 1e39, is read as infinity rather than failing,
            // so it has to be caught here before it reaches any pose arithmetic.
            if (!float.IsFinite(result))
                throw Error(path, "out of range");
            return result;
        }

        private void RequireObject(JsonElement element, string path)
        {
            // The top-level element has an empty path, so the message shows "(root)" instead of a
            // blank field.
            if (element.ValueKind != JsonValueKind.Object)
                throw Error(path.Length == 0 ? "(root)" : path, $"expected an object, found {Describe(element)}");
        }

        private void RequireArray(JsonElement element, string path)
        {
            if (element.ValueKind != JsonValueKind.Array)
                throw Error(path, $"expected a list, found {Describe(element)}");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Error(...)", which
        /// also works inside ?? and switch expressions.
        /// </summary>
        private SkeletonDataException Error(string field, string problem) => new(_file, field, problem);

        /// <summary>
        /// Avoids a leading dot at the top level: an empty path and "bones" give "bones", while
        /// "bones[1]" and "x" give "bones[1].x".
        /// </summary>
        private static string Join(string path, string field) => path.Length == 0 ? field : path + "." + field;

        /// <summary>
        /// Words the offending value for "found ..." messages. Numbers and booleans use the raw
        /// text, so they appear just as written in the file.
        /// </summary>
        private static string Describe(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{value.GetString()}\"",
            JsonValueKind.Number => "the number " + value.GetRawText(),
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            _ => "null",
        };

        /// <summary>
        /// At most three decimals and a point whatever the system's culture, so 1.23456 is shown as
        /// 1.235. Used for messages only; comparisons use the full value.
        /// </summary>
        private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
