using System.Diagnostics;
using Gorvale.Desktop;
using Gorvale.Tests.Desktop;
using Xunit.Abstractions;

namespace Gorvale.Tests.Faults;

/// <summary>The solver's workers under load: one that dies, one that answers after its bound, one that answers nonsense.</summary>
[Collection(FaultSuite.Name)]
public sealed class SolverWorkerFaultTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = GameProcess.TempDir();

    public SolverWorkerFaultTests(ITestOutputHelper output) { _out = output; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // A stand-in worker: for each play it dies, answers after the bound, answers nothing it should, or plays
    // (writes a won report and answers 0), as the line of its fate file says; fates are taken in turn.
    private const string Worker = """
        while IFS= read -r line; do
          report=$(printf '%s' "$line" | sed -n 's/.*"--report","\([^"]*\)".*/\1/p')
          n=$(( $(cat "$FATES.n" 2>/dev/null || echo 0) + 1 )); echo $n > "$FATES.n"
          fate=$(sed -n "${n}p" "$FATES")
          case "$fate" in
            die) exit 3 ;;
            late) sleep 7; printf '{"victory":true,"points":500}' > "$report"; echo "@gorvale-play-done 0" ;;
            nonsense) printf 'not json' > "$report"; echo "@gorvale-play-done 0" ;;
            *) printf '{"victory":true,"points":500,"stars":2,"poopsInBucket":1,"playedShots":1,"levelFound":true}' > "$report"; echo "@gorvale-play-done 0" ;;
          esac
        done
        """;

    [Fact]
    public void A_worker_that_dies_or_answers_late_is_retried_or_reported_and_never_ends_the_solver()
    {
        var faults = new FaultRounds("solver workers dying or answering late");
        int rounds = FaultRounds.Count(6);
        string script = Path.Combine(_dir, "worker.sh"), fates = Path.Combine(_dir, "fates");
        File.WriteAllText(script, Worker);
        var rng = new Random(31);
        string[] kinds = { "die", "late", "nonsense", "play" };
        // Per play the fates of its tries; it wins when one of its first three tries plays.
        var plans = Enumerable.Range(0, rounds).Select(_ => Enumerable.Range(0, 3).Select(_ => kinds[rng.Next(kinds.Length)]).ToArray()).ToList();
        for (int r = 0; r < rounds; r++)
        {
            File.WriteAllLines(fates, plans[r]);
            File.Delete(fates + ".n");
            var runner = new PlayRunner("Level 1", GameProcess.TempDir(), Path.Combine(_dir, "cache"), Path.Combine(_dir, "work"), 1, "1280x720")
            {
                // Long enough for a loaded machine to start the stand-in, shorter than a late answer.
                PlayBound = TimeSpan.FromSeconds(4),
                WorkerStart = () =>
                {
                    var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                    psi.ArgumentList.Add(script);
                    psi.Environment["FATES"] = fates;
                    return psi;
                },
            };
            PlayOutcome? outcome = null;
            faults.Guard(_out, () =>
            {
                using (runner) outcome = runner.Run(PlayPlan.Single(new Pull(0, 1), 1));
                // A late answer still arriving must not bring the process down either.
                Thread.Sleep(100);
            }, seconds: 60);
            if (outcome == null) continue;
            // A try that plays is taken (after the ones before it were tried again); a worker that never
            // played is an error with its reason, never a silent loss or a win it did not make.
            int first = Array.FindIndex(plans[r], f => f == "play" || f == "nonsense");
            bool right = first < 0 ? outcome.Error != null : plans[r][first] == "play" ? outcome.Wins : outcome.Error != null;
            if (!right) { faults.Lost++; _out.WriteLine(string.Join(",", plans[r]) + ": " + outcome); }
            if (right && (outcome.Wins || !string.IsNullOrWhiteSpace(outcome.Error))) faults.Clear++;
        }
        faults.Report(_out);
        faults.AssertSound();
    }
}
