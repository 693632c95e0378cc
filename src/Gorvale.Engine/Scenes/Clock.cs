namespace Gorvale.Engine.Scenes;

/// <summary>Game, frame and real time of one world. All values in seconds.</summary>
public sealed class Clock
{
    /// <summary>Physics and per-step logic run at this fixed step; default 1/100 s.</summary>
    public float FixedDeltaTime { get; set; } = 0.01f;

    /// <summary>Longest frame the game will simulate; longer frames are cut so a hitch cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Engine clock scale (pausing). The game's slow motion is a separate factor its listeners apply.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Game time of this frame (scaled).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the world began (scaled).</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    /// <summary>Wall-clock seconds since the world began; in headless runs this is real, not simulated.</summary>
    public double RealTime => _stopwatch.Elapsed.TotalSeconds;

    /// <summary>Simulated time of physics steps taken.</summary>
    public double FixedTime { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>True while the world is inside its fixed-step phase.</summary>
    public bool InFixedStep { get; internal set; }

    private readonly System.Diagnostics.Stopwatch _stopwatch = System.Diagnostics.Stopwatch.StartNew();
}
