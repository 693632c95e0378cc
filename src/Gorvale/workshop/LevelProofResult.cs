namespace Gorvale.Workshop;

/// <summary>
/// How a prove ended. <see cref="Won"/>: a winning play was found and the proof written to
/// <see cref="ProofPath"/> (the level file then holds <see cref="Marks"/>). Otherwise <see cref="Error"/> is one
/// line for the player (no win found, a broken file, the solver failing) and nothing was written, or the
/// player <see cref="Cancelled"/> it and nothing was written either.
/// </summary>
public sealed record LevelProofResult(bool Won, bool ThreeStars, LevelProofMarks? Marks, string? ProofPath, string? Error, bool Cancelled = false)
{
    public static LevelProofResult Failed(string error) => new(false, false, null, null, error);

    public static LevelProofResult WasCancelled() => new(false, false, null, null, "Cancelled; nothing was written.", Cancelled: true);
}
