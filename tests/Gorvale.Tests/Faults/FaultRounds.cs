using Xunit.Abstractions;

namespace Gorvale.Tests.Faults;

/// <summary>
/// The counts of one fault class over its rounds, printed and appended to GORVALE_FAULT_REPORT as one line:
/// runs, crashes (an exception or an abnormal exit), hangs (a step that did not end in its bound), lost
/// progress (what the player had and no longer has) and clear errors (runs in which the player or the
/// console was told in plain words).
/// </summary>
public sealed class FaultRounds
{
    private readonly string _name;

    public FaultRounds(string name) { _name = name; }

    public int Runs, Crashes, Hangs, Lost, Clear;

    /// <summary>False for a fault nobody is told of (a power cut's loss is silent): its line says so and its clear errors are not asked for.</summary>
    public bool Tells { get; init; } = true;

    /// <summary>GORVALE_FAULT_ROUNDS when set, else <paramref name="fallback"/> (kept small for the normal run).</summary>
    public static int Count(int fallback) =>
        int.TryParse(System.Environment.GetEnvironmentVariable("GORVALE_FAULT_ROUNDS"), out int n) && n > 0 ? n : fallback;

    /// <summary>Runs <paramref name="work"/> on a thread of its own, counting an exception as a crash and a run past <paramref name="seconds"/> as a hang.</summary>
    public void Guard(ITestOutputHelper output, Action work, double seconds = 20)
    {
        Runs++;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(seconds))) { Hangs++; output.WriteLine(_name + ": run " + Runs + " hung"); return; }
        if (failure is Xunit.Sdk.XunitException) throw failure;
        if (failure != null) { Crashes++; output.WriteLine(_name + ": run " + Runs + ": " + failure); }
    }

    public string Line => $"{_name}: {Runs} runs, crashes {Crashes}, hangs {Hangs}, lost progress {Lost}, clear errors " + (Tells ? $"{Clear} of {Runs}" : "n/a");

    public void Report(ITestOutputHelper output)
    {
        output.WriteLine(Line);
        var file = System.Environment.GetEnvironmentVariable("GORVALE_FAULT_REPORT");
        if (!string.IsNullOrEmpty(file)) File.AppendAllText(file, Line + "\n");
    }

    /// <summary>The run ended sound: no crash, no hang, nothing lost, and every run told what happened.</summary>
    public void AssertSound() => Assert.True((Crashes, Hangs, Lost, Tells ? Clear : Runs) == (0, 0, 0, Runs), Line);
}
