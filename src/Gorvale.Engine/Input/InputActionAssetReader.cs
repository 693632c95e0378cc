/*
 * Turns the JSON text of an input asset into a new InputActionAsset for a given InputSystem. Read
 * is the way in: it takes a checked definition from Parse, or reuses the last one when the text is
 * equal, and builds fresh maps and actions from it. Parse walks the JSON through ReadMap,
 * ReadAction and ReadBinding, which refuse bad input with a FormatException whose text carries the
 * place, grown level by level in "where". The only state kept between calls is that last
 * definition, which later assets are built from, so nothing may change it once it is stored.
 */
using System.Globalization;
using System.Text.Json;

namespace Gorvale.Engine.Input;

/// <summary>Reads the asset text: { "name", "maps": [ { "name", "id", "actions", "bindings" } ], "controlSchemes" }.</summary>
internal static class InputActionAssetReader
{
    // What a text says, kept per text: every scene with input builds its own asset from the same file,
    // and reading it (parse, checks, the messages' places) cost a millisecond each time.
    private sealed record Definition(string Name, List<MapDefinition> Maps, List<InputControlScheme> Schemes);

    /// <summary>
    /// Actions here are templates that Read copies for each asset, while Bindings are handed out as
    /// they are. ReadMap fills both lists before the record is stored, and they must stay untouched
    /// afterwards.
    /// </summary>
    private sealed record MapDefinition(string Name, string Id, List<InputAction> Actions, List<InputBinding> Bindings);

    // The game has one input file; a session reads it afresh, so the text is compared, not the string.
    private static volatile Tuple<string, Definition>? _last;

    public static InputActionAsset Read(string json, InputSystem system)
    {
        // The field is read once into a local, so the test and the use see the same pair even if
        // another thread replaces it in between.
        var last = _last;
        Definition definition;
        // The reference test spares a full comparison when the same string comes in again. On a
        // miss, Parse runs before the assignment, so a text that throws leaves the previous entry
        // in place.
        if (last != null && (ReferenceEquals(last.Item1, json) || last.Item1 == json)) definition = last.Item2;
        else _last = Tuple.Create(json, definition = Parse(json));
        var maps = new List<InputActionMap>(definition.Maps.Count);
        foreach (var m in definition.Maps)
        {
            var map = new InputActionMap(m.Name, m.Id);
            // Actions must be copied because the asset's constructor writes each one's Order and
            // attaches its map; sharing them would let a second asset overwrite the first one's.
            foreach (var a in m.Actions) map.AddAction(a.CopyUnattached());
            foreach (var binding in m.Bindings)
            {
                // Bindings never change once read, so assets share them.
                map.FindAction(binding.Action ?? "")!.AddBinding(binding);
                // Each binding is registered twice, with its action and with its map, since the
                // asset searches them per action and also lists them per map. The lookup above
                // relies on ReadMap having refused any binding whose action is not in the map.
                map.AddBinding(binding);
            }
            maps.Add(map);
        }
        // The scheme list is copied so that the asset does not hold the kept definition's own
        // list; the schemes in it are shared.
        return new InputActionAsset(definition.Name, system, maps, new List<InputControlScheme>(definition.Schemes));
    }

    private static Definition Parse(string json)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted, so a hand-edited file still loads. Other
            // syntax errors are rethrown as FormatException, which leaves callers one exception
            // type for a malformed text.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException("Input action asset is not valid JSON: " + e.Message, e);
        }
        // Elements are only valid until the document is disposed, so everything is copied into
        // strings and lists before the return.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("Input action asset: the text must be a JSON object.");
            }
            // Read before anything else so that later messages can name the asset; a missing name
            // becomes an empty one.
            var name = OptionalString(root, "name", "Input action asset") ?? "";
            var where = "Input action asset '" + name + "'";
            var maps = new List<MapDefinition>();
            foreach (var (mapElement, m) in Array(root, "maps", where, required: true))
            {
                var map = ReadMap(mapElement, where + ", map " + m);
                // FindActionMap ignores case and returns the first match, so of "Player" and
                // "player" the second could not be reached by name.
                if (maps.Exists(existing => existing.Name.Equals(map.Name, StringComparison.OrdinalIgnoreCase)))
                {
                    throw new FormatException(where + ": the map name '" + map.Name + "' is used twice.");
                }
                maps.Add(map);
            }
            var schemes = new List<InputControlScheme>();
            foreach (var (scheme, s) in Array(root, "controlSchemes", where, required: false))
            {
                var at = where + ", control scheme " + s;
                RequireObject(scheme, at);
                schemes.Add(new InputControlScheme(RequiredString(scheme, "name", at), OptionalString(scheme, "bindingGroup", at) ?? ""));
            }
            return new Definition(name, maps, schemes);
        }
    }

    private static MapDefinition ReadMap(JsonElement element, string where)
    {
        RequireObject(element, where);
        // The name joins the place as soon as it is known, giving messages such as "map 0
        // ('Player'), action 2". Indices count from zero.
        var mapName = RequiredString(element, "name", where);
        where += " ('" + mapName + "')";
        var map = new MapDefinition(mapName, OptionalString(element, "id", where) ?? "", new List<InputAction>(), new List<InputBinding>());
        // Actions are read before bindings, whatever their order in the text, because each binding
        // is checked against the finished action list.
        foreach (var (actionElement, a) in Array(element, "actions", where, required: true))
        {
            var action = ReadAction(actionElement, where + ", action " + a);
            // The new name is compared with the names and also the ids of earlier actions, as a
            // lookup accepts either.
            if (Named(map.Actions, action.Name))
            {
                throw new FormatException(where + ": the action name '" + action.Name + "' is used twice.");
            }
            map.Actions.Add(action);
        }
        var insideComposite = false;
        foreach (var (bindingElement, b) in Array(element, "bindings", where, required: false))
        {
            var at = where + ", binding " + b;
            var binding = ReadBinding(bindingElement, at);
            if (binding.IsPartOfComposite && !insideComposite)
            {
                throw new FormatException(at + ": a part of a composite must follow its composite binding.");
            }
            // True while a part may come next. Head, part, part, plain gives true, true, true,
            // false, so a part after the plain binding is refused, as is one at the start of the
            // list.
            insideComposite = binding.IsComposite || (insideComposite && binding.IsPartOfComposite);
            if (!Named(map.Actions, binding.Action ?? ""))
            {
                throw new FormatException(at + ": no action '" + binding.Action + "' in the map.");
            }
            map.Bindings.Add(binding);
        }
        return map;
    }

    // As the map's own lookup matches: by name or by id.
    private static bool Named(List<InputAction> actions, string nameOrId) =>
        actions.Exists(a => a.Name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase) || InputActionAsset.IdEquals(a.Id, nameOrId));

    private static InputAction ReadAction(JsonElement element, string where)
    {
        RequireObject(element, where);
        var name = RequiredString(element, "name", where);
        where += " ('" + name + "')";
        var typeText = OptionalString(element, "type", where) ?? "Value";
        // TryParse also accepts numbers, even ones outside the enum such as "7", so IsDefined is
        // needed to refuse those. Case counts: "Button" passes, "button" does not.
        if (!Enum.TryParse<InputActionType>(typeText, ignoreCase: false, out var type) || !Enum.IsDefined(type))
        {
            throw new FormatException(where + ": unknown action type '" + typeText + "' (Value, Button or PassThrough).");
        }
        var interactions = OptionalString(element, "interactions", where) ?? "";
        // The text is parsed here to check it and to derive the press settings; the action also
        // receives the raw text.
        var (hasPress, behavior) = ReadInteractions(interactions, where);
        return new InputAction(
            name,
            OptionalString(element, "id", where) ?? "",
            type,
            OptionalString(element, "expectedControlType", where) ?? "",
            interactions,
            OptionalString(element, "processors", where) ?? "",
            OptionalBool(element, "initialStateCheck", where),
            hasPress,
            behavior);
    }

    private static InputBinding ReadBinding(JsonElement element, string where)
    {
        RequireObject(element, where);
        // Absent texts become "" rather than null, because null on an InputBinding means "not set"
        // when it serves as a mask. Only the action is required.
        var binding = new InputBinding
        {
            Name = OptionalString(element, "name", where) ?? "",
            Id = OptionalString(element, "id", where) ?? "",
            Path = OptionalString(element, "path", where) ?? "",
            Interactions = OptionalString(element, "interactions", where) ?? "",
            Processors = OptionalString(element, "processors", where) ?? "",
            Groups = OptionalString(element, "groups", where) ?? "",
            Action = RequiredString(element, "action", where),
            IsComposite = OptionalBool(element, "isComposite", where),
            IsPartOfComposite = OptionalBool(element, "isPartOfComposite", where),
        };
        if (binding.IsComposite && binding.IsPartOfComposite)
        {
            throw new FormatException(where + ": a binding cannot be both a composite and a part of one.");
        }
        return binding;
    }

    /// <summary>Only "Press", with optional "behavior" (0, 1, 2) and "pressPoint" parameters, is known.</summary>
    private static (bool HasPress, PressBehavior Behavior) ReadInteractions(string text, string where)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return (false, PressBehavior.PressOnly);
        }
        var hasPress = false;
        var behavior = PressBehavior.PressOnly;
        // For "Press(behavior=1,pressPoint=0.5)" this yields one item, whose parameters are split
        // at their own comma further down.
        foreach (var raw in SplitTopLevel(text))
        {
            var item = raw.Trim();
            var open = item.IndexOf('(');
            var name = open < 0 ? item : item[..open].Trim();
            if (open >= 0 && !item.EndsWith(')'))
            {
                throw new FormatException(where + ": malformed interaction '" + item + "'.");
            }
            if (!name.Equals("Press", StringComparison.OrdinalIgnoreCase))
            {
                throw new FormatException(where + ": unknown interaction '" + name + "' (only Press is supported).");
            }
            hasPress = true;
            if (open < 0)
            {
                continue;
            }
            // The range drops both parentheses, and "Press()" leaves no parameters. When Press is
            // listed twice, a behavior set by the first stays unless the second gives its own.
            foreach (var parameter in item[(open + 1)..^1].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var pair = parameter.Split('=');
                var key = pair[0].Trim();
                // The invariant culture makes "0.5" read the same whatever the machine's regional
                // settings.
                if (pair.Length != 2 || !float.TryParse(pair[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                {
                    throw new FormatException(where + ": malformed interaction parameter '" + parameter + "'.");
                }
                if (key.Equals("behavior", StringComparison.OrdinalIgnoreCase))
                {
                    // Only whole values pass, so the cast below loses nothing: "1.0" becomes 1 and
                    // "1.5" is refused.
                    if (value is not (0 or 1 or 2))
                    {
                        throw new FormatException(where + ": Press behavior must be 0, 1 or 2, not " + pair[1].Trim() + ".");
                    }
                    behavior = (PressBehavior)(int)value;
                }
                else if (!key.Equals("pressPoint", StringComparison.OrdinalIgnoreCase))
                {
                    throw new FormatException(where + ": unknown Press parameter '" + key + "'.");
                }
            }
        }
        return (hasPress, behavior);
    }

    /// <summary>
    /// Splits at commas outside parentheses: "a(x,y),b" gives "a(x,y)" and "b", since the first
    /// comma is met at depth 1.
    /// </summary>
    private static IEnumerable<string> SplitTopLevel(string text)
    {
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '(')
            {
                depth++;
            }
            else if (text[i] == ')')
            {
                depth--;
            }
            else if (text[i] == ',' && depth == 0)
            {
                yield return text[start..i];
                start = i + 1;
            }
        }
        // The last piece is returned even when empty, so "Press," ends in an empty item that
        // ReadInteractions refuses as unknown.
        yield return text[start..];
    }

    /// <summary>
    /// Being an iterator, it runs its checks when the loop starts, not at the call. A null counts
    /// as missing, while an empty list satisfies "required".
    /// </summary>
    private static IEnumerable<(JsonElement Element, int Index)> Array(JsonElement parent, string key, string where, bool required)
    {
        if (!parent.TryGetProperty(key, out var array) || array.ValueKind == JsonValueKind.Null)
        {
            if (required)
            {
                throw new FormatException(where + ": missing \"" + key + "\".");
            }
            yield break;
        }
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException(where + ": \"" + key + "\" must be a list.");
        }
        var index = 0;
        foreach (var element in array.EnumerateArray())
        {
            yield return (element, index++);
        }
    }

    /// <summary>
    /// Must come before any property is read, as TryGetProperty throws its own exception on an
    /// element that is not an object.
    /// </summary>
    private static void RequireObject(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(where + " must be a JSON object.");
        }
    }

    /// <summary>
    /// An empty text counts as missing, while a value of another kind is already refused by
    /// OptionalString with its own message.
    /// </summary>
    private static string RequiredString(JsonElement element, string key, string where) =>
        OptionalString(element, key, where) is { Length: > 0 } text
            ? text
            : throw new FormatException(where + ": missing \"" + key + "\".");

    /// <summary>
    /// Returns null for an absent or null value, so each caller picks its own default, such as
    /// "Value" for an action's type.
    /// </summary>
    private static string? OptionalString(JsonElement element, string key, string where)
    {
        if (!element.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new FormatException(where + ": \"" + key + "\" must be a text.");
        }
        return value.GetString();
    }

    /// <summary>
    /// Absent or null means false. A quoted "true" is a text, not a boolean, and is refused.
    /// </summary>
    private static bool OptionalBool(JsonElement element, string key, string where)
    {
        if (!element.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return false;
        }
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException(where + ": \"" + key + "\" must be true or false."),
        };
    }
}
