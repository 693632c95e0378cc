using System.Diagnostics;
using System.Runtime.CompilerServices;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Gorvale.Tests.Shared;

/// <summary>
/// Every file a test run writes in the temporary folder (its own and the game processes' it starts, which
/// inherit the variable) goes under one folder per run, removed when the run ends (<see cref="RunFolderFramework"/>)
/// or, failing that, when its process exits. Folders of runs whose process died without cleaning up are removed
/// when the next run starts.
/// </summary>
internal static class TestRunFolder
{
    private const string Prefix = "gorvale-testrun-";

    public static string Path { get; private set; } = "";

    [ModuleInitializer]
    internal static void Start()
    {
        string system = System.IO.Path.GetTempPath();
        RemoveAbandoned(system);
        Path = System.IO.Path.Combine(system, Prefix + Environment.ProcessId);
        Directory.CreateDirectory(Path);
        // Path.GetTempPath reads these on every call, here and in every child process.
        Environment.SetEnvironmentVariable("TMPDIR", Path);
        Environment.SetEnvironmentVariable("TMP", Path);
        Environment.SetEnvironmentVariable("TEMP", Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => End();
    }

    /// <summary>
    /// Removes the run's folder. The test host may be stopped moments after its last test, sooner than a large
    /// folder is deleted, so the folder is first renamed out of the way and deleted by a process of its own.
    /// </summary>
    public static void End()
    {
        lock (Removing)
        {
            if (_ended || !Directory.Exists(Path)) return;
            _ended = true;
            string doomed = Path + ".removing";
            try { Directory.Move(Path, doomed); }
            catch (IOException) { doomed = Path; }
            if (OperatingSystem.IsWindows() || !RemoveDetached(doomed)) Remove(doomed);
        }
    }

    private static bool _ended;

    // "sh -c 'rm -rf DIR &'": the shell leaves at once, so the remover outlives the test host whatever stops it.
    private static bool RemoveDetached(string dir)
    {
        try
        {
            var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("rm -rf -- \"$0\" >/dev/null 2>&1 &");
            psi.ArgumentList.Add(dir);
            using var sh = Process.Start(psi);
            return sh != null && sh.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static void RemoveAbandoned(string system)
    {
        foreach (var dir in Directory.EnumerateDirectories(system, Prefix + "*"))
        {
            var rest = System.IO.Path.GetFileName(dir).AsSpan(Prefix.Length);
            int digits = 0;
            while (digits < rest.Length && char.IsAsciiDigit(rest[digits])) digits++;
            if (!int.TryParse(rest[..digits], out int pid) || (Alive(pid) && digits == rest.Length)) continue;
            Remove(dir);
        }
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static readonly object Removing = new();

    private static void Remove(string dir)
    {
        {
            // A game process a test killed may still be letting go of its files: try again, then leave it to the next run.
            for (int attempt = 0; attempt < 5 && Directory.Exists(dir); attempt++)
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Thread.Sleep(20); }
            }
        }
    }
}

/// <summary>The test framework of the assembly, which removes the run's folder once every test of the run has finished.</summary>
public sealed class RunFolderFramework : XunitTestFramework
{
    public RunFolderFramework(IMessageSink sink) : base(sink) => DisposalTracker.Add(new EndOfRun());

    private sealed class EndOfRun : IDisposable
    {
        public void Dispose() => TestRunFolder.End();
    }
}
