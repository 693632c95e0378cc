namespace Gorvale.Workshop;

/// <summary>
/// Proves a workshop level file: the solver searches it for a winning and a three-star play in the
/// background, sets its star marks from its plays and writes its proof beside it. Everything the run
/// reports (progress, the result) arrives on the game thread, which never waits on it.
/// </summary>
public interface ILevelProver
{
    /// <summary>False where no solver can run (a test world, a build without one): a prove then ends at once with an error line.</summary>
    bool CanProve { get; }

    /// <summary>
    /// Starts proving <paramref name="levelFile"/>. The prover hands the run's news to the game thread each
    /// frame; a run that could not start has its <see cref="LevelProofRun.Result"/> already. A second start of
    /// a file being proved gives the running one.
    /// </summary>
    LevelProofRun Prove(string levelFile);
}
