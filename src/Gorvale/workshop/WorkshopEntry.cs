namespace Gorvale.Workshop;

/// <summary>One file of the workshop folder as the lists show it.</summary>
public sealed class WorkshopEntry
{
    /// <summary>The level's name (the file's name without ".json").</summary>
    public required string Name { get; init; }

    /// <summary>"Workshop - NAME": what the game, the save slot, replays and the map call it.</summary>
    public string SceneName => WorkshopLevel.SceneName(Name);

    public required string Path { get; init; }

    public string Title { get; init; } = "";

    /// <summary>A proof lies beside it that matches the file as it is now.</summary>
    public bool Proven { get; init; }

    /// <summary>Proven, and its proof says it is published.</summary>
    public bool Published { get; init; }

    /// <summary>Not saved by this player's editor: dropped into the folder.</summary>
    public bool Received { get; init; }

    /// <summary>The level's fingerprint when it reads; null otherwise.</summary>
    public string? Fingerprint { get; init; }

    /// <summary>Null when the file is a level; else one line naming the file and the fault.</summary>
    public string? Error { get; init; }

    /// <summary>Why the proof beside it does not count, when there is one that does not (damaged, or of another version of the level).</summary>
    public string? ProofProblem { get; init; }

    public bool IsLevel => Error == null;
}
