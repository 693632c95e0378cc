namespace Gorvale.Services;

/// <summary>Progress of one achievement in the local services' achievements file.</summary>
public sealed class LocalAchievementState
{
    public int steps { get; set; }
    public bool unlocked { get; set; }
    public bool revealed { get; set; }
    public DateTime? unlockedAt { get; set; }
}
