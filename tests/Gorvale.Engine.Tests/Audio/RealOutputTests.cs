using System.Buffers.Binary;
using System.Diagnostics;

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
        start.Environment.Remove("ALSOFT_DRIVERS");
        using var process = Process.Start(start)!;
        string stderr = process.StandardError.ReadToEnd();
        string stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "probe did not finish");
        Assert.True(process.ExitCode != 3,
            $"OpenAL could not be opened (MonoGame ran silent), so real output cannot be checked: {stderr}");
        Assert.True(process.ExitCode == 0, $"probe failed with {process.ExitCode}: {stderr}");
        Assert.True(stdout.Contains("played"), $"the device voice did not report playing: {stdout}");
        Assert.True(File.Exists(wav), "OpenAL's wave writer produced no file");

        double rms = CapturedRms(File.ReadAllBytes(wav));
        Assert.True(rms > 0.02, $"captured output is silent (RMS {rms:0.0000})");
        Directory.Delete(folder, true);
    }

    private static string ProbePath()
    {
        // The test runs from tests/Gorvale.Engine.Tests/bin/<Configuration>/<tfm>/.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        string path = Path.Combine(AudioTestSupport.RepositoryRoot(), "tools", "Gorvale.AudioProbe", "bin",
            configuration, framework, "Gorvale.AudioProbe.dll");
        Assert.True(File.Exists(path), $"probe not built at {path}");
        return path;
    }

    // The wave writer may leave its sizes unset while the device is open, so read to the end.
    private static double CapturedRms(byte[] file)
    {
        int pos = 12, format = 0, bits = 0;
        while (pos + 8 <= file.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(file, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(pos + 4));
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 14));
                if (format == 0xFFFE)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 24));
                }
            }
            else if (id == "data")
            {
                int end = size <= 0 || body + size > file.Length ? file.Length : body + size;
                double sum = 0;
                int count = 0;
                for (int i = body; i + (bits / 8) <= end; i += bits / 8, count++)
                {
                    double v = (format, bits) switch
                    {
                        (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(file.AsSpan(i)),
                        (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(i)) / 32768.0,
                        (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(i)) / 2147483648.0,
                        _ => throw new InvalidDataException($"unexpected capture format {format}/{bits}"),
                    };
                    sum += v * v;
                }

                return count == 0 ? 0 : Math.Sqrt(sum / count);
            }

            pos = body + size;
        }

        return 0;
    }
}
