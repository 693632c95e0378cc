/*
 * Runs the real game under strace and reads the trace for renames onto save slots that no folder
 * sync followed. HaveStrace decides whether the test can run at all, the test method plays a
 * stored Level 1 solution with its own data and cloud folders per round, and Unsynced turns each
 * trace into two counts. Unsynced renames, or a run with no commit, are added to the lost count,
 * which FaultRounds requires to be zero.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Gorvale.Tests.Desktop;
using Xunit.Abstractions;

namespace Gorvale.Tests.Faults;

/// <summary>
/// A power cut can undo a rename whose folder was never flushed. The real game is traced: every rename
/// that commits a save (local, backup or cloud copy) must be followed by a sync of its folder.
/// </summary>
[Collection(FaultSuite.Name)]
public sealed class DurabilityFaultTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = GameProcess.TempDir();

    public DurabilityFaultTests(ITestOutputHelper output) { _out = output; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static bool HaveStrace()
    {
        try
        {
            // Traces the trivial command "true": a missing strace throws on start, and one that is
            // not permitted to trace exits with another code.
            using var p = Process.Start(new ProcessStartInfo("strace", "-f -qq -e trace=fsync true") { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Groups are process id, call name, arguments and result. A line like 812 fsync(57) = 0 gives
    /// "812", "fsync", "57" and "0".
    /// </summary>
    private static readonly Regex Call = new(@"^(\d+)\s+(\w+)\((.*)\)\s+=\s+(-?\d+)");

    /// <summary>Renames onto a save file whose folder was not synced after them, from one trace.</summary>
    private static (int commits, int unsynced) Unsynced(string trace)
    {
        // Descriptor number to the path it was last opened on. Closes are not traced; a reused
        // number is simply overwritten by the next open.
        var open = new Dictionary<string, string>();
        // Folder to the number of save renames in it since its last sync.
        var pending = new Dictionary<string, int>();
        // Process or thread id to the first half of a call that was cut in the trace.
        var partial = new Dictionary<string, string>();
        int commits = 0;
        foreach (var raw in File.ReadLines(trace))
        {
            string line = raw;
            var pid = Regex.Match(line, @"^\d+").Value;
            // Calls cut by another thread's: "<unfinished ...>" then "<... name resumed>".
            if (line.EndsWith("<unfinished ...>")) { partial[pid] = line[..^"<unfinished ...>".Length]; continue; }
            var resumed = Regex.Match(line, @"^\d+\s+<\.\.\. \w+ resumed>(.*)$");
            // Joins both halves into one ordinary line, so the call is handled where it finished,
            // not where it began.
            if (resumed.Success && partial.Remove(pid, out var head)) line = head + resumed.Groups[1].Value;
            var m = Call.Match(line);
            if (!m.Success) continue;
            string name = m.Groups[2].Value, args = m.Groups[3].Value;
            int result = int.Parse(m.Groups[4].Value);
            // The quoted arguments only: one path for an open, source and target for a rename.
            var paths = Regex.Matches(args, "\"([^\"]*)\"").Select(x => x.Groups[1].Value).ToList();
            if (name is "openat" or "open" && result >= 0 && paths.Count > 0) open[result.ToString()] = paths[0];
            else if (name is "rename" or "renameat" or "renameat2" && result == 0 && paths.Count == 2 && Regex.IsMatch(Path.GetFileName(paths[1]), @"^Slot\d\.json(\.\d)?$"))
            {
                // Counts only when the target is a slot file or a numbered copy, such as
                // Slot1.json or Slot1.json.2; renames onto other names are passed over.
                commits++;
                string folder = Path.GetDirectoryName(paths[1])!;
                pending[folder] = pending.GetValueOrDefault(folder) + 1;
            }
            else if (name is "fsync" or "fdatasync" && result == 0 && open.TryGetValue(args.Trim(), out var synced)) pending.Remove(synced.TrimEnd('/'));
        }
        return (commits, pending.Values.Sum());
    }

    [Fact]
    public void Every_save_commit_syncs_its_folder_after_the_rename()
    {
        var faults = new FaultRounds("folder sync after each save commit (lost: renames a power cut could undo)") { Tells = false };
        if (!HaveStrace())
        {
            // Without strace the test passes with this note in its output instead of failing.
            _out.WriteLine("no strace here: the commits cannot be traced, so this fault is not run");
            return;
        }
        string script = GameProcess.StoredPlay(1);
        int rounds = FaultRounds.Count(1), commits = 0;
        for (int r = 0; r < rounds; r++)
        {
            string data = Path.Combine(_dir, "data" + r), cloud = Path.Combine(_dir, "cloud" + r), trace = Path.Combine(_dir, "trace" + r);
            var psi = new ProcessStartInfo("strace") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-f", "-qq", "-e", "trace=open,openat,rename,renameat,renameat2,fsync,fdatasync", "-o", trace, "dotnet", Path.Combine(AppContext.BaseDirectory, "Gorvale.Desktop.dll"),
                         "--headless", "--scene", "Level 1", "--script", script, "--until-level-end", "--seconds", "40", "--data-dir", data, "--cloud-dir", cloud })
                psi.ArgumentList.Add(a);
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            psi.Environment["GORVALE_CACHE_DIR"] = GameProcess.SharedCache;
            psi.Environment["GORVALE_CONTENT_DIR"] = Gorvale.Tests.Core.GameHarness.ContentFolder;
            faults.Runs++;
            using var p = new Process { StartInfo = psi };
            var err = new System.Text.StringBuilder();
            // Output is read and dropped, since a full pipe would block the game.
            p.OutputDataReceived += (_, _) => { };
            // The handler runs on another thread, hence the lock here and where the text is read.
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Kills the whole process tree, because the game is a child of strace.
            if (!p.WaitForExit(180_000)) { p.Kill(true); faults.Hangs++; continue; }
            // The wait with a timeout can return before the redirected output is fully read; this
            // one waits for the rest.
            p.WaitForExit();
            // strace exits with the code of the command it traced, so this is the game's own
            // result.
            if (p.ExitCode != 0) { faults.Crashes++; lock (err) _out.WriteLine(err.ToString()); continue; }
            var (made, unsynced) = Unsynced(trace);
            commits += made;
            // Each rename a power cut could undo counts as progress at risk.
            faults.Lost += unsynced;
            // A run that committed nothing traced nothing.
            if (made == 0) faults.Lost++;
            if (made == 0 || unsynced > 0) _out.WriteLine("round " + r + ": " + made + " commits, " + unsynced + " without a folder sync after them");
        }
        _out.WriteLine("save commits traced: " + commits);
        faults.Report(_out);
        faults.AssertSound();
    }
}
