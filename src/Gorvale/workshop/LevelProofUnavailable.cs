namespace Gorvale.Workshop;

/// <summary>The prover of a world whose host runs no solver: every prove has ended when it is started, with one line saying so.</summary>
public sealed class LevelProofUnavailable : ILevelProver
{
    public bool CanProve => false;

    public LevelProofRun Prove(string levelFile)
    {
        var run = new LevelProofRun(levelFile);
        run.Complete(LevelProofResult.Failed("Proving needs the game's solver, which this run does not have."));
        run.Pump();
        return run;
    }
}
