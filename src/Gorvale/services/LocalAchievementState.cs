namespace Gorvale.Services;

/// <summary>
/// Progress of one achievement in the local services' achievements file. Steps are counted per device
/// (one data folder is one device), so two computers sharing the cloud folder merge by taking each
/// device's larger count: no increment is lost to the last writer.
/// </summary>
public sealed class LocalAchievementState
{
    /// <summary>The total shown to the player: the devices' counts added, capped at the achievement's steps.</summary>
    public int steps { get; set; }
    public bool unlocked { get; set; }
    public bool revealed { get; set; }
    public DateTime? unlockedAt { get; set; }
    /// <summary>Steps made on each device; absent in files of older builds, whose <see cref="steps"/> then count as one device's.</summary>
    public Dictionary<string, int>? devices { get; set; }

    /// <summary>The device key under which files of older builds keep their steps.</summary>
    public const string EarlierSteps = "earlier";

    public LocalAchievementState Clone() => new()
    {
        steps = steps,
        unlocked = unlocked,
        revealed = revealed,
        unlockedAt = unlockedAt,
        devices = devices == null ? null : new Dictionary<string, int>(devices, StringComparer.Ordinal),
    };

    /// <summary>Adds steps made on <paramref name="device"/>.</summary>
    public void Add(string device, int added, int totalSteps)
    {
        var counts = Counts();
        counts.TryGetValue(device, out int mine);
        counts[device] = (int)Math.Min((long)mine + added, int.MaxValue);
        Recount(totalSteps);
    }

    /// <summary>Takes in another copy of the same achievement: each device's larger count, and anything unlocked or revealed in either.</summary>
    public void MergeFrom(LocalAchievementState other, int totalSteps)
    {
        var counts = Counts();
        foreach (var pair in other.CountsView())
            if (!counts.TryGetValue(pair.Key, out int mine) || pair.Value > mine) counts[pair.Key] = pair.Value;
        revealed |= other.revealed;
        if (other.unlocked)
        {
            if (!unlocked || (other.unlockedAt is { } t && (unlockedAt == null || t < unlockedAt))) unlockedAt = other.unlockedAt ?? unlockedAt;
            unlocked = true;
        }
        Recount(totalSteps);
    }

    private Dictionary<string, int> Counts()
    {
        if (devices == null)
        {
            devices = new Dictionary<string, int>(StringComparer.Ordinal);
            if (steps > 0) devices[EarlierSteps] = steps;
        }
        return devices;
    }

    private IEnumerable<KeyValuePair<string, int>> CountsView()
    {
        if (devices != null) return devices;
        return steps > 0 ? new[] { new KeyValuePair<string, int>(EarlierSteps, steps) } : Array.Empty<KeyValuePair<string, int>>();
    }

    private void Recount(int totalSteps)
    {
        long sum = 0;
        foreach (var v in Counts().Values) sum += Math.Max(0, v);
        steps = totalSteps > 0 ? (int)Math.Min(sum, totalSteps) : 0;
        if (totalSteps > 0 && steps >= totalSteps && !unlocked)
        {
            unlocked = true;
            unlockedAt ??= DateTime.UtcNow;
        }
        if (unlocked && totalSteps > 0) steps = totalSteps;
    }
}
