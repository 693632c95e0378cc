/*
 * Loads the art settings and works out which of them apply to one art name. Load and FromJson both
 * go through Parse, which checks the JSON and keeps each rule as raw JSON rather than as finished
 * settings. Resolve starts from the defaults and lays the matching rules over them, using the same
 * Apply that checked them during parsing.
 */
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Content;

/// <summary>
/// The contents of content/art/art.json: atlas page settings and per-folder or per-file art settings.
/// Rules apply from the outermost folder inwards, the file's own rule last; each rule overrides only the keys it names.
/// </summary>
public sealed class ArtConfig
{
    /// <summary>
    /// Keyed by folder path or full art name, without a trailing slash, and matched
    /// case-sensitively. The values stay JSON so that a rule overrides only the keys it holds; a
    /// finished record could not tell which ones were set.
    /// </summary>
    private readonly Dictionary<string, JsonElement> _rules = new(StringComparer.Ordinal);
    private ArtSettings _defaults = new();

    /// <summary>Square page size in pixels.</summary>
    public int PageSize { get; private set; } = 2048;

    /// <summary>Pixels between neighbouring pictures, filled by extruding their edges.</summary>
    public int Padding { get; private set; } = 2;

    public ArtSettings Defaults => _defaults;

    /// <summary>Reads art.json. A missing or bad file is logged and the defaults are used.</summary>
    public static ArtConfig Load(string path, Action<string>? logError)
    {
        var config = new ArtConfig();
        if (!File.Exists(path))
        {
            logError?.Invoke($"Art settings file not found: {path}; using defaults.");
            return config;
        }
        // Wrong content shows up as several exception types; reading a number from a JSON string,
        // for instance, throws InvalidOperationException.
        try
        {
            config.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            logError?.Invoke($"Art settings file {path} is invalid: {e.Message}");
        }
        return config;
    }

    /// <summary>Builds a config from JSON text; throws <see cref="JsonException"/> or <see cref="FormatException"/> on bad content.</summary>
    public static ArtConfig FromJson(string json)
    {
        var config = new ArtConfig();
        config.Parse(json);
        return config;
    }

    /// <summary>Settings for an art name such as "ui/button".</summary>
    public ArtSettings Resolve(string name)
    {
        var settings = _defaults;
        var start = 0;
        while (true)
        {
            // Each turn looks up a longer prefix: "ui/hud/button" tries "ui", then "ui/hud", then
            // the full name, so the more specific rule is applied later and wins. A name without a
            // slash gets one lookup.
            var slash = name.IndexOf('/', start);
            var prefix = slash < 0 ? name : name[..slash];
            if (_rules.TryGetValue(prefix, out var rule))
                settings = Apply(settings, rule, prefix);
            if (slash < 0)
                return settings;
            start = slash + 1;
        }
    }

    private void Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "pageSize":
                    PageSize = property.Value.GetInt32();
                    if (PageSize < 64)
                        throw new FormatException("pageSize must be at least 64");
                    break;
                case "padding":
                    Padding = property.Value.GetInt32();
                    if (Padding < 0)
                        throw new FormatException("padding must not be negative");
                    break;
                case "defaults":
                    // Keys left out keep their built-in values from ArtSettings.
                    _defaults = Apply(_defaults, property.Value, "defaults");
                    break;
                case "rules":
                    foreach (var rule in property.Value.EnumerateObject())
                    {
                        Apply(_defaults, rule.Value, rule.Name); // validate now, so errors surface at load
                        // The element points into the document, which is disposed when Parse
                        // returns, so the rule needs its own copy. A repeated rule name replaces
                        // the earlier one.
                        _rules[rule.Name] = rule.Value.Clone();
                    }
                    break;
                default:
                    // Unknown keys fail, so a misspelt one is not silently ignored.
                    throw new FormatException($"unknown key \"{property.Name}\"");
            }
        }
    }

    private static ArtSettings Apply(ArtSettings settings, JsonElement rule, string ruleName)
    {
        foreach (var field in rule.EnumerateObject())
        {
            // The with expression copies the record, so the settings passed in, which may be the
            // shared defaults, stay untouched.
            settings = field.Name switch
            {
                "pixelsPerUnit" => settings with { PixelsPerUnit = Positive(field, ruleName) },
                "svgUnitsPerUnit" => settings with { SvgUnitsPerUnit = Positive(field, ruleName) },
                "scale" => settings with { Scale = Positive(field, ruleName) },
                "pivot" => settings with { Pivot = ReadPivot(field, ruleName) },
                "slice" => settings with { Slice = ReadSlice(field, ruleName) },
                _ => throw new FormatException($"rule \"{ruleName}\": unknown field \"{field.Name}\""),
            };
        }
        return settings;
    }

    private static float Positive(JsonProperty field, string ruleName)
    {
        var value = field.Value.GetSingle();
        // SvgUnitsPerUnit is used as a divisor, so zero must not get through, and an oversized
        // literal such as 1e99 can read as infinity.
        if (!(value > 0f) || float.IsInfinity(value))
            throw new FormatException($"rule \"{ruleName}\": {field.Name} must be a positive number");
        return value;
    }

    private static Vector2 ReadPivot(JsonProperty field, string ruleName)
    {
        var values = ReadNumbers(field, ruleName, 2);
        return new Vector2(values[0], values[1]);
    }

    private static NineSliceUnits ReadSlice(JsonProperty field, string ruleName)
    {
        // Array order is left, top, right, bottom.
        var v = ReadNumbers(field, ruleName, 4);
        return new NineSliceUnits(v[0], v[1], v[2], v[3]);
    }

    private static float[] ReadNumbers(JsonProperty field, string ruleName, int count)
    {
        // The exact count lets callers index the result without checking and keeps the fill loop
        // inside the array.
        if (field.Value.ValueKind != JsonValueKind.Array || field.Value.GetArrayLength() != count)
            throw new FormatException($"rule \"{ruleName}\": {field.Name} must be an array of {count} numbers");
        var values = new float[count];
        var i = 0;
        foreach (var item in field.Value.EnumerateArray())
            values[i++] = item.GetSingle();
        return values;
    }
}
