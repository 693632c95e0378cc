/*
 * Shared helpers for the audio tests: finding repository folders, making a test tone, measuring
 * loudness, creating scratch folders and a clock that moves only when a test sets it.
 */
using Gorvale.Engine.Audio;

namespace Gorvale.Engine.Tests.Audio;

internal static class AudioTestSupport
{
    public static string RepositoryRoot()
    {
        // Walks up from the build output until a folder holds the solution file, so it works at
        // any build depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gorvale.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
    }

    public static string SoundsFolder() => Path.Combine(RepositoryRoot(), "content", "sounds");

    /// <summary>
    /// A sine at half amplitude, advancing 0.05 radians per sample. The sample count is cut to a
    /// whole number.
    /// </summary>
    public static AudioClip Tone(string name, double seconds) =>
        AudioClip.FromFloats(name, Enumerable.Range(0, (int)(seconds * AudioClip.SampleRate))
            .Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray());

    public static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (short s in samples)
        {
            // Dividing by 32768 brings 16-bit samples into -1 to 1, so a full-scale square wave
            // measures about 1.
            double v = s / 32768.0;
            sum += v * v;
        }

        // Without the empty case, 0 / 0 would return NaN.
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// The random name gives each call a new folder, which the caller has to delete.
    /// </summary>
    public static string TempFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "gorvale-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>A clock the test moves by hand, in seconds.</summary>
    public sealed class ManualClock
    {
        public double Now { get; set; }

        public double Read() => Now;
    }
}
