using System.Diagnostics;

namespace Gorvale.Tests.Desktop;

/// <summary>Runs the real executable as its own process (a game window or loop cannot live inside the test host).</summary>
public static class GameProcess
{
    public static (int Exit, string Out, string Err) Run(IDictionary<string, string>? env, params string[] args) => RunWithInput(null, env, args);

    /// <summary>As <see cref="Run"/>, with <paramref name="input"/> written to the game's standard input.</summary>
    public static (int Exit, string Out, string Err) RunWithInput(string? input, IDictionary<string, string>? env, params string[] args) =>
        RunWithInput(input, env, TimeSpan.FromMinutes(2), args);

    /// <summary>As above, for a process that plays many runs and needs longer than the usual two minutes.</summary>
    public static (int Exit, string Out, string Err) RunWithInput(string? input, IDictionary<string, string>? env, TimeSpan bound, params string[] args)
    {
        var psi = StartInfo();
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.RedirectStandardInput = input != null;
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var pair in env) psi.Environment[pair.Key] = pair.Value;
        using var p = Process.Start(psi)!;
        if (input != null)
        {
            p.StandardInput.Write(input);
            p.StandardInput.Close();
        }
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(bound)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The real executable with the test session's environment, its options still to add.</summary>
    public static ProcessStartInfo StartInfo()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gorvale.Desktop.dll"));
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // One sound cache for every run of the test session, so the bank is made once.
        psi.Environment["GORVALE_CACHE_DIR"] = SharedCache;
        // Runs play the shipped content of the source tree unless a test names the content it plays.
        psi.Environment["GORVALE_CONTENT_DIR"] = Gorvale.Tests.Core.GameHarness.ContentFolder;
        return psi;
    }

    /// <summary>One sound and art cache for every run of the test session (under the run's folder), so the bank is made once.</summary>
    public static string SharedCache => Path.Combine(Path.GetTempPath(), "gorvale-e2e-cache");

    /// <summary>The stored winning play of a shipped level (content/solutions), in the --script format.</summary>
    public static string StoredPlay(int level) => StoredPlay("Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string StoredPlay(string scene)
    {
        var path = Path.Combine(Gorvale.Tests.Core.GameHarness.ContentFolder, "solutions", scene + ".json");
        Assert.True(File.Exists(path), scene + " has no stored play");
        return path;
    }

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gorvale-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
