using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Gorvale.Engine.Audio.Synth;

namespace Gorvale.Engine.Audio;

/// <summary>
/// Every sound recipe (<c>&lt;Name&gt;.json</c> in the recipe folder) rendered to a clip, with the
/// renderings cached as WAV files keyed by the recipe text and the synth version, so only
/// changed or missing sounds are made again. A broken recipe is logged and skipped.
/// </summary>
public sealed class SoundBank
{
    private readonly string _recipeFolder;
    private readonly string _cacheFolder;
    private readonly string[] _expected;
    private readonly Action<string>? _log;
    private Dictionary<string, (AudioClip Clip, string Group)> _sounds = new(StringComparer.Ordinal);
    private string[] _names = Array.Empty<string>();
    private string[] _missing;

    /// <param name="recipeFolder">Folder of recipes, one per sound.</param>
    /// <param name="cacheFolder">Where renderings are kept between runs; created when absent.</param>
    /// <param name="expectedNames">Names the game needs; those without a clip are <see cref="MissingNames"/>.</param>
    /// <param name="log">Receives one line per problem (broken recipe, unwritable cache).</param>
    public SoundBank(string recipeFolder, string cacheFolder, IEnumerable<string> expectedNames, Action<string>? log = null)
    {
        _recipeFolder = recipeFolder;
        _cacheFolder = cacheFolder;
        _expected = expectedNames.ToArray();
        _missing = _expected;
        _log = log;
    }

    /// <summary>
    /// A read-only folder of clips made when the game was packaged, named as the cache names them; a clip
    /// found there is neither made nor copied into the cache.
    /// </summary>
    public string? ShippedFolder { get; init; }

    /// <summary>
    /// Clips read from files keep their samples there until played (<see cref="AudioClip.FromWavFileOnDemand"/>):
    /// for a game that never plays them, which then needs only their lengths.
    /// </summary>
    public bool SamplesOnDemand { get; init; }

    /// <summary>
    /// Clips with more sample bytes than this (the music, the ambience) are played from their files
    /// rather than held: the device and the heap would otherwise each keep tens of megabytes of them.
    /// </summary>
    public int StreamAboveBytes { get; init; } = DefaultStreamAboveBytes;

    public const int DefaultStreamAboveBytes = 1 << 20;

    private AudioClip Open(string path, string name) =>
        SamplesOnDemand ? AudioClip.FromWavFileOnDemand(path, name) : AudioClip.FromWavFile(path, name, StreamAboveBytes);

    /// <summary>Renders every recipe into <paramref name="folder"/> under the names the cache and a shipped folder use.</summary>
    public static SoundBank Bake(string recipeFolder, string folder, IEnumerable<string> expectedNames, Action<string>? log = null)
    {
        var bank = new SoundBank(recipeFolder, folder, expectedNames, log);
        bank.Generate();
        return bank;
    }

    /// <summary>Names that have a clip, in ordinal order.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Expected names without a clip.</summary>
    public IReadOnlyList<string> MissingNames => _missing;

    /// <summary>How many clips the last <see cref="Generate"/> rendered (the rest came from the cache).</summary>
    public int RenderedCount { get; private set; }

    public int CachedCount { get; private set; }

    /// <summary>Key of a recipe's cached rendering: a hash of its text and the synth version.</summary>
    public static string CacheKey(string recipeText)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes($"synth {Synthesizer.Version}\n{recipeText}"));
        return Convert.ToHexString(bytes, 0, 8).ToLowerInvariant();
    }

    public bool TryGetClip(string name, [NotNullWhen(true)] out AudioClip? clip)
    {
        if (_sounds.TryGetValue(name, out var entry))
        {
            clip = entry.Clip;
            return true;
        }

        clip = null;
        return false;
    }

    /// <summary>The mixer group a sound's recipe asks for: "Music", "SFX" or "BOP".</summary>
    public bool TryGetGroup(string name, [NotNullWhen(true)] out string? group)
    {
        if (_sounds.TryGetValue(name, out var entry))
        {
            group = entry.Group;
            return true;
        }

        group = null;
        return false;
    }

    /// <summary>Runs <see cref="Generate"/> on a worker thread.</summary>
    public Task GenerateAsync(Action<int, int, string>? progress = null, CancellationToken cancel = default) =>
        Task.Run(() => Generate(progress, -1, cancel), cancel);

    /// <summary>
    /// Loads or renders every recipe, in parallel. The results replace the bank's contents
    /// in one step at the end, so a game thread reading the bank never sees half a bank.
    /// </summary>
    /// <param name="progress">(done, total, name) after each sound; called from worker threads, one call at a time.</param>
    /// <param name="maxParallelism">Threads to use; −1 for all cores.</param>
    public void Generate(Action<int, int, string>? progress = null, int maxParallelism = -1, CancellationToken cancel = default)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(_recipeFolder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"Sound recipes folder '{_recipeFolder}' cannot be read: {e.Message}");
            files = Array.Empty<string>();
        }

        // Longest recipes (the music) first, so no core is left with a song at the end.
        Array.Sort(files, (a, b) => new FileInfo(b).Length.CompareTo(new FileInfo(a).Length));
        var results = new (AudioClip Clip, string Group)?[files.Length];
        int done = 0, rendered = 0, cached = 0;
        var progressLock = new object();
        var options = new ParallelOptions { MaxDegreeOfParallelism = maxParallelism, CancellationToken = cancel };
        Parallel.For(0, files.Length, options, i =>
        {
            string name = Path.GetFileNameWithoutExtension(files[i]);
            results[i] = Load(files[i], name, ref rendered, ref cached);
            lock (progressLock)
            {
                done++;
                progress?.Invoke(done, files.Length, name);
            }
        });

        var sounds = new Dictionary<string, (AudioClip, string)>(StringComparer.Ordinal);
        for (int i = 0; i < files.Length; i++)
        {
            if (results[i] is { } entry)
            {
                sounds[entry.Clip.Name] = entry;
            }
        }

        var names = sounds.Keys.ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        _missing = _expected.Where(n => !sounds.ContainsKey(n)).ToArray();
        _names = names;
        RenderedCount = rendered;
        CachedCount = cached;
        _sounds = sounds;
    }

    private (AudioClip, string)? Load(string file, string name, ref int rendered, ref int cached)
    {
        string fileName = Path.GetFileName(file);
        string text;
        SoundRecipe recipe;
        try
        {
            text = File.ReadAllText(file);
            recipe = SoundRecipe.Parse(text);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"Sound recipe '{fileName}' is broken and was skipped: {e.Message}");
            return null;
        }

        string key = CacheKey(text);
        string cachePath = Path.Combine(_cacheFolder, $"{name}.{key}.wav");
        if (ShippedFolder != null && File.Exists(Path.Combine(ShippedFolder, $"{name}.{key}.wav")))
        {
            try
            {
                var clip = Open(Path.Combine(ShippedFolder, $"{name}.{key}.wav"), name);
                Interlocked.Increment(ref cached);
                return (clip, recipe.Group);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                _log?.Invoke($"Shipped sound '{name}' is unreadable and will be made: {e.Message}");
            }
        }
        if (File.Exists(cachePath))
        {
            try
            {
                var clip = Open(cachePath, name);
                Interlocked.Increment(ref cached);
                return (clip, recipe.Group);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                _log?.Invoke($"Cached sound '{cachePath}' is unreadable and will be made again: {e.Message}");
            }
        }

        AudioClip made;
        try
        {
            made = recipe.RenderClip(name);
        }
        catch (Exception e)
        {
            _log?.Invoke($"Sound recipe '{fileName}' failed to render and was skipped: {e.Message}");
            return null;
        }

        Interlocked.Increment(ref rendered);
        if (Store(name, cachePath, made) && made.Samples.Length * 2L > StreamAboveBytes)
        {
            // A long clip just made is played from the file it was cached in, like one read from there.
            try { made = AudioClip.FromWavFile(cachePath, name, StreamAboveBytes); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException) { }
        }
        return (made, recipe.Group);
    }

    private bool Store(string name, string cachePath, AudioClip clip)
    {
        try
        {
            Directory.CreateDirectory(_cacheFolder);
            foreach (string stale in Directory.GetFiles(_cacheFolder, $"{name}.*.wav"))
            {
                if (Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(stale)) == name)
                {
                    File.Delete(stale);
                }
            }

            // Worlds and processes that share a cache may make the same clip at once: each writes its own file.
            string temp = cachePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
            clip.SaveWav(temp);
            File.Move(temp, cachePath, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"Sound '{name}' could not be cached: {e.Message}");
            return false;
        }
    }
}
