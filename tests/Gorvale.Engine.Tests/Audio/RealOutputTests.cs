/*
 * Checks real sound output from end to end by running the separate probe program with OpenAL Soft
 * set to write a wave file instead of using a sound card. The test writes the configuration,
 * starts the probe, checks its exit code and output, and then measures the loudness of the
 * captured file.
 */
using System.Diagnostics;
using Gorvale.TestSupport;

namespace Gorvale.Engine.Tests.Audio;

public class RealOutputTests
{
    [Fact]
    public void A_played_clip_reaches_the_OpenAL_device()
    {
        string folder = AudioTestSupport.TempFolder();
        string wav = Path.Combine(folder, "out.wav");
        string conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");

        string probe = ProbePath();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add("0.5");
        start.Environment["ALSOFT_CONF"] = conf;
        // An inherited ALSOFT_DRIVERS would take precedence over the drivers line in the
        // configuration and bypass the wave writer.
        start.Environment.Remove("ALSOFT_DRIVERS");
        using var process = Process.Start(start)!;
        string stderr = process.StandardError.ReadToEnd();
        string stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "probe did not finish");
        // Exit code 3 is tested first so that a missing OpenAL gets its own message instead of the
        // general failure below.
        Assert.True(process.ExitCode != 3,
            $"OpenAL could not be opened (MonoGame ran silent), so real output cannot be checked: {stderr}");
        Assert.True(process.ExitCode == 0, $"probe failed with {process.ExitCode}: {stderr}");
        Assert.True(stdout.Contains("played"), $"the device voice did not report playing: {stdout}");
        Assert.True(File.Exists(wav), "OpenAL's wave writer produced no file");

        double rms = WaveCapture.Rms(File.ReadAllBytes(wav));
        // A file can exist and still hold only silence, so its loudness is checked too.
        Assert.True(rms > 0.02, $"captured output is silent (RMS {rms:0.0000})");
        Directory.Delete(folder, true);
    }

    private static string ProbePath()
    {
        // The test runs from tests/Gorvale.Engine.Tests/bin/<Configuration>/<tfm>/.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The last two folder names select the probe built with the same configuration and
        // framework as this test.
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        string path = Path.Combine(AudioTestSupport.RepositoryRoot(), "tools", "Gorvale.AudioProbe", "bin",
            configuration, framework, "Gorvale.AudioProbe.dll");
        Assert.True(File.Exists(path), $"probe not built at {path}");
        return path;
    }
}
