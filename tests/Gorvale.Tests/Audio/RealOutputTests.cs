/*
 * Runs the theme probe as a separate process with OpenAL Soft told to write its output to a wave
 * file, then measures that file's loudness. This checks the way from content to device without
 * needing speakers. The probe must have been built beforehand in the same configuration and
 * framework as the tests.
 */
using System.Diagnostics;
using Gorvale.TestSupport;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Audio;

public class RealOutputTests
{
    [Fact]
    public async Task The_main_theme_reaches_the_OpenAL_device()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gorvale-flow-out-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string wav = Path.Combine(folder, "out.wav");
        string conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        // The probe is built with the solution; it runs from tools/Gorvale.ThemeProbe/bin/<Configuration>/<tfm>/.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string root = Path.GetDirectoryName(GameHarness.ContentFolder)!;
        // The test's own output folder ends in configuration and framework, for instance
        // Debug/<tfm>, so its parent's name and its own name locate the matching probe build.
        string probe = Path.Combine(root, "tools", "Gorvale.ThemeProbe", "bin", output.Parent!.Name, output.Name, "Gorvale.ThemeProbe.dll");
        Assert.True(File.Exists(probe), "the theme probe is not built at " + probe);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = folder };
        foreach (var a in new[] { probe, GameHarness.ContentFolder, Path.Combine(folder, "cache") }) start.ArgumentList.Add(a);
        start.Environment["ALSOFT_CONF"] = conf;
        // This variable would take precedence over the drivers line in the configuration file and
        // could bypass the wave writer.
        start.Environment.Remove("ALSOFT_DRIVERS");
        using var process = Process.Start(start)!;
        // Standard error is drained while standard output is read; otherwise a full error pipe
        // could block the probe and hang both sides.
        var errors = process.StandardError.ReadToEndAsync();
        string stdout = await process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(240_000), "the listener did not finish");
        string stderr = await errors;
        // Exit code 3 is tested first so that an OpenAL that will not open gets its own message,
        // apart from other failures.
        Assert.True(process.ExitCode != 3, "OpenAL could not be opened, so real output cannot be checked: " + stderr);
        Assert.True(process.ExitCode == 0, $"listener failed with {process.ExitCode}: {stdout} {stderr}");
        Assert.True(File.Exists(wav), "OpenAL's wave writer produced no file");
        double rms = WaveCapture.Rms(File.ReadAllBytes(wav));
        // A file alone proves nothing, as silence is written too; the RMS level must rise above a
        // small floor.
        Assert.True(rms > 0.005, $"captured output is silent (RMS {rms:0.00000})");
        Directory.Delete(folder, true);
    }
}
