namespace Gorvale.Workshop;

/// <summary>The points a level's win needs for one, two and three stars.</summary>
public readonly record struct LevelProofMarks(int One, int Two, int Three);
