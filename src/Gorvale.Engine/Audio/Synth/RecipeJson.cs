/*
 * Reads typed values out of JSON objects and throws FormatException with the field's path when one
 * does not fit. Callers run CheckKeys on an object first, then fetch its fields one by one with a
 * fallback for each. The readers all go through Has, so a field that is missing and one that is
 * null are treated alike. Curve builds on the same rules but accepts three shapes of value.
 */
using System.Text.Json;

namespace Gorvale.Engine.Audio.Synth;

/// <summary>Strict readers for recipe fields: a wrong type or an unknown key is an error naming the field.</summary>
internal static class RecipeJson
{
    /// <summary>
    /// Must be called before the other readers, because Has may only be used on an object. Key
    /// comparison is case-sensitive.
    /// </summary>
    public static void CheckKeys(JsonElement obj, string where, params string[] allowed)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where} must be an object.");
        }

        foreach (var property in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw new FormatException($"{where}: unknown field '{property.Name}'.");
            }
        }
    }

    /// <summary>
    /// If a key occurs twice in the object, the last one is the one found.
    /// </summary>
    public static bool Has(JsonElement obj, string name, out JsonElement value) =>
        obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    public static float Number(JsonElement obj, string name, float fallback, string where)
    {
        if (!Has(obj, name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind != JsonValueKind.Number)
        {
            throw new FormatException($"{where}.{name} must be a number.");
        }

        float number = value.GetSingle();
        // A number too large for a float can come back as infinity, which would spread through
        // later arithmetic.
        if (!float.IsFinite(number))
        {
            throw new FormatException($"{where}.{name} must be finite.");
        }

        return number;
    }

    public static float Positive(JsonElement obj, string name, float fallback, string where)
    {
        float value = Number(obj, name, fallback, where);
        // Written as a negated test so that NaN would fail too. The fallback goes through the same
        // check, so it must itself be above zero.
        if (!(value > 0))
        {
            throw new FormatException($"{where}.{name} must be above zero.");
        }

        return value;
    }

    /// <summary>
    /// A null fallback marks the field as required. Empty text is accepted here and left to the
    /// caller to judge.
    /// </summary>
    public static string Text(JsonElement obj, string name, string? fallback, string where)
    {
        if (!Has(obj, name, out var value))
        {
            return fallback ?? throw new FormatException($"{where}.{name} is required.");
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new FormatException($"{where}.{name} must be text.");
        }

        return value.GetString()!;
    }

    public static bool Flag(JsonElement obj, string name, bool fallback, string where)
    {
        if (!Has(obj, name, out var value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{where}.{name} must be true or false."),
        };
    }

    /// <summary>
    /// A number (constant), a list of numbers (spread evenly over <paramref name="duration"/>),
    /// or a list of [seconds, value] pairs.
    /// </summary>
    public static Curve Curve(JsonElement obj, string name, float fallback, bool exponential, float duration, string where)
    {
        if (!Has(obj, name, out var value))
        {
            // The Synth prefix is needed because inside this class the plain name Curve also means
            // this method.
            return Synth.Curve.Constant(fallback);
        }

        string field = $"{where}.{name}";
        if (value.ValueKind == JsonValueKind.Number)
        {
            return Synth.Curve.Constant(value.GetSingle());
        }

        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0)
        {
            throw new FormatException($"{field} must be a number or a non-empty list.");
        }

        int count = value.GetArrayLength();
        var values = new float[count];
        var times = new float[count];
        // The first item decides the shape for the whole list, so mixing numbers and pairs fails
        // at the first item that differs.
        bool pairs = value[0].ValueKind == JsonValueKind.Array;
        for (int i = 0; i < count; i++)
        {
            var item = value[i];
            if (pairs)
            {
                if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2
                    || item[0].ValueKind != JsonValueKind.Number || item[1].ValueKind != JsonValueKind.Number)
                {
                    throw new FormatException($"{field}[{i}] must be a [seconds, value] pair.");
                }

                times[i] = item[0].GetSingle();
                values[i] = item[1].GetSingle();
                // Equal times are allowed, so a list such as [[0, 1], [0.5, 1], [0.5, 0]] passes
                // with two values at 0.5 s.
                if (i > 0 && times[i] < times[i - 1])
                {
                    throw new FormatException($"{field}: times must not go backwards.");
                }
            }
            else
            {
                if (item.ValueKind != JsonValueKind.Number)
                {
                    throw new FormatException($"{field}[{i}] must be a number.");
                }

                values[i] = item.GetSingle();
            }
        }

        // Only pairs carry their own times; for a plain list the times array stays unused and
        // duration sets the spacing.
        return pairs ? new Curve(times, values, exponential) : Synth.Curve.Even(values, duration, exponential);
    }
}
