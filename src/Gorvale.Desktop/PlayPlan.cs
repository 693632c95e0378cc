using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gorvale.Desktop;

/// <summary>A pull of the sling: the fling's direction in degrees (0 = right, 90 = up) and the drag length in metres.</summary>
public readonly record struct Pull(double Angle, double Length)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Angle:0.##}° × {Length:0.##} m");
}

/// <summary>
/// One fling of a play: which of the level's poops (its index in the level's list, or null for whichever
/// the flinger offers), the pull, and for a nut-job an optional catch in mid-air after <see cref="CatchDelay"/> seconds.
/// </summary>
public sealed record Shot(int? Poop, Pull Pull, double? CatchDelay = null, Pull? Catch = null);

/// <summary>What a player does in one play of a level, in fling order.</summary>
public sealed record PlayPlan(List<Shot> Shots, string? Script = null)
{
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>Every poop flung the same way, in the order the flinger offers them.</summary>
    public static PlayPlan Single(Pull pull, int poops) => new(Enumerable.Range(0, Math.Max(1, poops)).Select(_ => new Shot(null, pull)).ToList());

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static PlayPlan FromJson(string text) =>
        JsonSerializer.Deserialize<PlayPlan>(text, Json) ?? throw new FormatException("empty play plan");

    public string Describe() => string.Join(", ", Shots.Select(s =>
        (s.Poop is { } p ? "#" + p + " " : "") + s.Pull + (s.Catch is { } c ? string.Create(CultureInfo.InvariantCulture, $" caught at {s.CatchDelay:0.##} s: {c}") : "")));
}
