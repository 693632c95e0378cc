namespace Gorvale.Engine.Platform;

/// <summary>
/// What a run reports at exit. Every key exists from the start with null; the game fills the ones
/// it knows (level state, points...), the host fills frames, time and log lines.
/// </summary>
public sealed class RunReport
{
    public static readonly string[] Keys =
    {
        "scene", "loadedScenes", "levelState", "points", "stars", "victory", "poopsInBucket", "verminKilled",
        "fliesKilled", "planksHit", "stillBeforeEnd", "achievements", "frames", "simulatedSeconds", "frameMs", "sounds", "missingSounds",
        "warnings", "errors",
    };

    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    public RunReport()
    {
        foreach (var k in Keys) _values[k] = null;
    }

    /// <summary>True once a level has ended; stops a run given --until-level-end.</summary>
    public bool LevelEnded { get; set; }

    private readonly List<Func<bool>> _pending = new();

    /// <summary>Work that a level's end starts (its save); a run waits for it before stopping at the end.</summary>
    public void AddPendingWork(Func<bool> stillWorking) => _pending.Add(stillWorking);

    public bool HasPendingWork
    {
        get
        {
            foreach (var p in _pending) if (p()) return true;
            return false;
        }
    }

    /// <summary>Raised just before the report is written, so owners of live state can fill their keys.</summary>
    public event Action<RunReport>? Collecting;

    public void Collect() => Collecting?.Invoke(this);

    public void Set(string key, object? value) => _values[key] = value;

    public object? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;

    public IEnumerable<KeyValuePair<string, object?>> Values
    {
        get
        {
            foreach (var k in Keys) yield return new(k, _values[k]);
            foreach (var pair in _values) if (Array.IndexOf(Keys, pair.Key) < 0) yield return pair;
        }
    }
}
