/*
 * Times sound generation cold and warm, each with the default thread count and with one thread.
 * The cache folder carries state from step to step, so the order matters: the first run fills it,
 * two warm runs reuse it, and it is deleted before a second bank makes the single-threaded cold
 * run.
 */
using System.Diagnostics;
using Gorvale.Engine.Audio;

namespace Gorvale.AudioProbe;

/// <summary>Generates the bank from an empty cache, then again from the filled cache, and prints the times.</summary>
internal static class BankTiming
{
    public static int Run(string recipes, string cache)
    {
        // Leftover files would make the first run warm. The folder goes with everything in it, so
        // it must hold nothing but cache.
        if (Directory.Exists(cache))
        {
            Directory.Delete(cache, true);
        }

        var names = Directory.GetFiles(recipes, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToArray();
        var bank = new SoundBank(recipes, cache, names, Console.Error.WriteLine);
        var watch = Stopwatch.StartNew();
        bank.Generate();
        double cold = watch.Elapsed.TotalSeconds;
        watch.Restart();
        bank.Generate();
        double warm = watch.Elapsed.TotalSeconds;
        long bytes = Directory.GetFiles(cache).Sum(f => new FileInfo(f).Length);
        watch.Restart();
        bank.Generate(null, 1);
        double warmOne = watch.Elapsed.TotalSeconds;

        Directory.Delete(cache, true);
        // A new bank, so nothing the first one holds in memory can shorten this run.
        var single = new SoundBank(recipes, cache, names);
        watch.Restart();
        single.Generate(null, 1);
        double coldOne = watch.Elapsed.TotalSeconds;

        // A name without a clip adds 0 seconds.
        double audio = names.Sum(n => single.TryGetClip(n, out var c) ? c.Length : 0);
        Console.WriteLine($"sounds {bank.Names.Count}, missing {bank.MissingNames.Count}, audio {audio:0.0} s");
        Console.WriteLine($"cold, {Environment.ProcessorCount} cores: {cold:0.00} s; cold, one core: {coldOne:0.00} s");
        Console.WriteLine($"warm from cache, all cores: {warm:0.00} s; one core: {warmOne:0.00} s");
        Console.WriteLine($"cache on disk: {bytes / 1048576.0:0.0} MiB in {Directory.GetFiles(cache).Length} files");
        foreach (string name in names.OrderBy(n => n, StringComparer.Ordinal))
        {
            if (single.TryGetClip(name, out var clip))
            {
                Console.WriteLine($"  {name,-28} {clip.Length,7:0.00} s");
            }
        }

        return 0;
    }
}
