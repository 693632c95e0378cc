namespace Gorvale.Workshop;

public sealed partial class EditorSession
{
    /// <summary>The prove under way, kept while the player tries the level meanwhile.</summary>
    public LevelProofRun? Proof { get; set; }

    partial void IsProofRunning(ref bool running) => running = Proof is { IsRunning: true };
}
