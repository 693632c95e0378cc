using System.Diagnostics;
using Gorvale.Engine.Audio;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Audio;

/// <summary>
/// Makes the game's sound bank at start-up on a worker thread: clips come from the cache folder, and
/// missing or changed recipes are rendered again. <see cref="Done"/>/<see cref="Total"/> feed a progress bar.
/// </summary>
public sealed class SoundGeneration
{
    private int _done;
    private int _total;

    private readonly string _recipeFolder;
    private readonly string _cacheFolder;

    private SoundGeneration(SoundBank bank, string recipeFolder, string cacheFolder)
    {
        Bank = bank;
        _recipeFolder = recipeFolder;
        _cacheFolder = cacheFolder;
    }

    /// <summary>True when this is the finished bank of these folders, so a later run in the process may share it.</summary>
    public bool IsFor(string recipeFolder, string cacheFolder, bool silent = false) =>
        Task.IsCompletedSuccessfully && _recipeFolder == recipeFolder && _cacheFolder == cacheFolder && (silent || !Bank.SamplesOnDemand);

    public SoundBank Bank { get; }

    /// <summary>Recipes handled so far; safe to read from the game thread.</summary>
    public int Done => Volatile.Read(ref _done);

    /// <summary>Recipes in all; 0 until the folder has been read.</summary>
    public int Total => Volatile.Read(ref _total);

    public Task Task { get; private set; } = Task.CompletedTask;

    /// <summary>True once the bank holds every clip it could make (or the work failed, which is logged).</summary>
    public bool IsComplete => Task.IsCompleted;

    /// <summary>Wall seconds the whole bank took.</summary>
    public double Seconds { get; private set; }

    /// <param name="recipeFolder">content/sounds</param>
    /// <param name="cacheFolder">&lt;data&gt;/cache/sounds</param>
    /// <param name="expectedNames">the clips of the sound list (<see cref="SoundList.ClipNames"/>)</param>
    /// <param name="shippedFolder">clips made when the game was packaged, used before the cache</param>
    /// <param name="silent">nothing will be heard (headless): clips are opened for their lengths, their samples read only if asked for</param>
    public static SoundGeneration Start(string recipeFolder, string cacheFolder, IEnumerable<string> expectedNames, string? shippedFolder = null, bool silent = false)
    {
        var bank = new SoundBank(recipeFolder, cacheFolder, expectedNames, Log.Warning) { ShippedFolder = shippedFolder, SamplesOnDemand = silent };
        var generation = new SoundGeneration(bank, recipeFolder, cacheFolder);
        var watch = Stopwatch.StartNew();
        generation.Task = Task.Run(() =>
        {
            try
            {
                bank.Generate((done, total, _) =>
                {
                    Volatile.Write(ref generation._total, total);
                    Volatile.Write(ref generation._done, done);
                });
            }
            catch (Exception e)
            {
                Log.Error("The sound bank could not be made: " + e.Message);
            }
            generation.Seconds = watch.Elapsed.TotalSeconds;
            Log.Info($"Sound bank: {bank.Names.Count} clips ({bank.RenderedCount} made, {bank.CachedCount} cached) in {generation.Seconds:0.00} s");
            if (bank.MissingNames.Count > 0) Log.Warning("Sounds without a clip: " + string.Join(", ", bank.MissingNames));
        });
        return generation;
    }
}
