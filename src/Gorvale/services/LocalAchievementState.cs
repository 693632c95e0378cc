namespace Gorvale.Services;

/// <summary>Progress of one achievement in the local services' achievements file.</summary>
public sealed class LocalAchievementState
{
    public int steps { get; set; }
    public bool unlocked { get; set; }
    public bool revealed { get; set; }
    public DateTime? unlockedAt { get; set; }

    public LocalAchievementState Clone() => new() { steps = steps, unlocked = unlocked, revealed = revealed, unlockedAt = unlockedAt };

    /// <summary>
    /// Folds <paramref name="mine"/> into <paramref name="stored"/> (the file as another copy of the game
    /// may have left it) and returns it: progress never goes back, so the larger step count, any unlock
    /// and the earliest unlock time win.
    /// </summary>
    public static Dictionary<string, LocalAchievementState> Merge(Dictionary<string, LocalAchievementState> stored, Dictionary<string, LocalAchievementState> mine)
    {
        foreach (var (id, m) in mine)
        {
            if (!stored.TryGetValue(id, out var s) || s == null) { stored[id] = m.Clone(); continue; }
            s.steps = Math.Max(s.steps, m.steps);
            s.revealed |= m.revealed;
            s.unlocked |= m.unlocked;
            if (m.unlockedAt is { } at && (s.unlockedAt == null || at < s.unlockedAt)) s.unlockedAt = at;
        }
        return stored;
    }
}
