using Gorvale.Kinds;
using Microsoft.Xna.Framework;

namespace Gorvale.Hints;

/// <summary>One finished hint path as it is written into a level file.</summary>
public sealed record HintRecord(int Number, PooType Kind, IReadOnlyList<Vector2> Points, Vector2 StickerPosition, float StickerRotation,
    Vector2 NumberPosition, Color? Color, string? PathTemplate, string? StickerTemplate, string? NumberTemplate);

/// <summary>
/// Present in a world that records hints (the hint recording command): the level's recorder works only
/// then, and leaves its finished paths here, in fling order.
/// </summary>
public sealed class HintRecording
{
    public List<HintRecord> Hints { get; } = new();

    /// <summary>Set once a won level has been turned into hint paths.</summary>
    public bool Finished { get; set; }

    /// <summary>The level ended without a win.</summary>
    public bool Lost { get; set; }
}
