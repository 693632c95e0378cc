namespace Gorvale.Workshop;

/// <summary>
/// Where a prove is: plays done of the plays planned so far (the plan grows as the search narrows in, so
/// the share only ever creeps forward), the most points a play has earned yet (0 before any) and the stage's
/// name for the player ("Trying every pull", "Narrowing in", ...).
/// </summary>
public readonly record struct LevelProofProgress(int PlaysDone, int PlaysPlanned, int BestPoints, string Stage)
{
    /// <summary>Done over planned, 0 to 1.</summary>
    public float Share => PlaysPlanned <= 0 ? 0f : Math.Clamp((float)PlaysDone / PlaysPlanned, 0f, 1f);
}
