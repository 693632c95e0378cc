using System.Diagnostics;
using Gorvale.Engine.Platform;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Rendering;

/// <summary>
/// The rasterised art atlas kept in the cache folder, one file named by the hash of the art it was made
/// from, so a start with unchanged art reads pixels instead of rasterising every SVG. A missing, stale or
/// damaged file is rebuilt; the new file is written off the game thread and replaces older ones.
/// </summary>
public static class AtlasCache
{
    private const string Extension = ".atlas";
    /// <summary>
    /// Stands at both ends of the file: the first copy identifies the format, the second shows that
    /// the reader's position still matches after the last page. A change of layout needs different
    /// bytes here, so that Read refuses older files.
    /// </summary>
    private static readonly byte[] Magic = "GVATLAS1"u8.ToArray();

    /// <param name="writer">where the new file is written; null writes it on the calling thread</param>
    /// <param name="shippedFolder">
    /// the read-only atlas made when the game was packaged (<see cref="Bake"/>); it is used when it was made
    /// from the same art, and then nothing is rasterised or written to the cache
    /// </param>
    /// <param name="pixelsInFile">
    /// leave a read atlas's pixels in its file until <see cref="TextureAtlas.Upload"/> copies them to the
    /// textures a strip at a time (the window); the atlas then has no CPU pixels
    /// </param>
    public static TextureAtlas LoadOrBuild(string artRoot, string cacheFolder, Action<string>? logError, Action<string>? logInfo = null,
        DiskQueue? writer = null, string? shippedFolder = null, bool pixelsInFile = false)
    {
        var clock = Stopwatch.StartNew();
        var builder = TextureAtlasBuilder.ForFolder(artRoot, logError);
        string? shipped = shippedFolder == null ? null : Path.Combine(shippedFolder, builder.ContentHash(includeBuild: false) + Extension);
        if (shipped != null && File.Exists(shipped))
        {
            try
            {
                var made = Read(shipped, logError, clock, pixelsInFile);
                foreach (var error in made.Errors) logError?.Invoke(error);
                logInfo?.Invoke($"Art atlas read from the shipped atlas in {clock.ElapsedMilliseconds} ms");
                return made;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException or UnauthorizedAccessException)
            {
                logError?.Invoke($"The shipped art atlas {shipped} is unreadable ({e.Message}); making it.");
            }
        }
        var key = builder.ContentHash();
        var file = Path.Combine(cacheFolder, key + Extension);
        if (File.Exists(file))
        {
            try
            {
                var cached = Read(file, logError, clock, pixelsInFile);
                foreach (var error in cached.Errors) logError?.Invoke(error);
                logInfo?.Invoke($"Art atlas read from the cache in {clock.ElapsedMilliseconds} ms");
                return cached;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException or UnauthorizedAccessException)
            {
                logError?.Invoke($"The cached art atlas {file} is unreadable ({e.Message}); making it again.");
            }
        }
        TextureAtlas atlas;
        try { atlas = builder.Build(); }
        catch (Exception e) when (shippedFolder != null && IsMissingRasteriser(e))
        {
            // A player's build carries no rasteriser: art changed after packaging is drawn as it was packaged.
            var packaged = Directory.Exists(shippedFolder) ? Directory.GetFiles(shippedFolder, "*" + Extension).FirstOrDefault() : null;
            if (packaged == null) throw;
            logError?.Invoke($"The art differs from the shipped atlas and this build cannot rasterise it ({e.Message}); drawing the shipped atlas.");
            return Read(packaged, logError, clock, pixelsInFile);
        }
        // The pages' pixels are taken now: uploading drops them from the atlas.
        var snapshot = Snapshot(atlas);
        void Save()
        {
            try { Write(file, snapshot); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                logError?.Invoke($"The art atlas cannot be cached in {cacheFolder}: {e.Message}");
                return;
            }
            foreach (var old in Directory.GetFiles(cacheFolder, "*" + Extension))
                if (!string.Equals(old, file, StringComparison.Ordinal))
                    try { File.Delete(old); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (writer != null) writer.Enqueue(Save, file);
        else Save();
        return atlas;
    }

    // The rasteriser's assemblies or natives are absent (rasterising on workers wraps the failures).
    private static bool IsMissingRasteriser(Exception e) => e is AggregateException all
        ? all.InnerExceptions.Count > 0 && all.InnerExceptions.All(IsMissingRasteriser)
        : e is FileNotFoundException or FileLoadException or DllNotFoundException or TypeLoadException or TypeInitializationException;

    /// <summary>Rasterises the art into <paramref name="folder"/>, as a player's build ships it; gives the file written.</summary>
    public static string Bake(string artRoot, string folder, Action<string>? logError)
    {
        var builder = TextureAtlasBuilder.ForFolder(artRoot, logError);
        var file = Path.Combine(folder, builder.ContentHash(includeBuild: false) + Extension);
        Write(file, Snapshot(builder.Build()));
        return file;
    }

    /// <summary>
    /// One region as stored; Page is an index into the saved pages.
    /// </summary>
    private sealed record Entry(string Name, int Page, Rectangle Source, Vector2 Pivot, float PixelsPerUnit, NineSlice? Slice);

    private sealed record Saved(List<Entry> Entries, List<(int Width, int Height, byte[] Pixels)> Pages, List<string> Errors);

    private static Saved Snapshot(TextureAtlas atlas)
    {
        var entries = new List<Entry>();
        // The placeholder is added to the listed names because Read rejects a file without it.
        foreach (var name in atlas.Names.Append(TextureAtlas.PlaceholderName))
        {
            var region = name == TextureAtlas.PlaceholderName ? atlas.Placeholder : atlas.Get(name);
            NineSlice? slice = atlas.TryGetNineSlice(name, out var s) ? s : null;
            entries.Add(new Entry(name, atlas.RegionPages[name], region.Source, region.Pivot, region.PixelsPerUnit, slice));
        }
        // Needs pages that still hold their pixels; a page without them throws here, before
        // anything is written.
        var pages = atlas.Pages.Select(p => (p.Width, p.Height, p.Pixels ?? throw new InvalidOperationException("the atlas has no pixels to cache"))).ToList();
        return new Saved(entries, pages, atlas.Errors.ToList());
    }

    private static void Write(string file, Saved saved)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The process id keeps two running games from writing the same temporary file, and the
        // ending keeps it out of the clean-up search for cache files.
        var temp = file + "." + Environment.ProcessId + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var w = new BinaryWriter(stream))
            {
                w.Write(Magic);
                w.Write(saved.Entries.Count);
                foreach (var e in saved.Entries)
                {
                    w.Write(e.Name);
                    w.Write(e.Page);
                    w.Write(e.Source.X); w.Write(e.Source.Y); w.Write(e.Source.Width); w.Write(e.Source.Height);
                    w.Write(e.Pivot.X); w.Write(e.Pivot.Y);
                    w.Write(e.PixelsPerUnit);
                    w.Write(e.Slice.HasValue);
                    // The four borders follow only a true flag, so Read must test the flag before
                    // reading them.
                    if (e.Slice is { } s) { w.Write(s.Left); w.Write(s.Top); w.Write(s.Right); w.Write(s.Bottom); }
                }
                w.Write(saved.Errors.Count);
                foreach (var error in saved.Errors) w.Write(error);
                w.Write(saved.Pages.Count);
                foreach (var (width, height, pixels) in saved.Pages)
                {
                    w.Write(width);
                    w.Write(height);
                    // Written without a length; Read works it out as width * height * 4.
                    w.Write(pixels);
                }
                w.Write(Magic);
            }
            // Runs after the writer and stream are closed, so the final name only ever receives a
            // fully written file.
            File.Move(temp, file, overwrite: true);
        }
        finally
        {
            // After a successful move nothing is left to delete; this removes the partial file of
            // a failed write.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private static TextureAtlas Read(string file, Action<string>? logError, Stopwatch clock, bool pixelsInFile)
    {
        // A cache file that is a pipe or a device would be waited on or read without end.
        var kind = Platform.FileKinds.Of(file);
        if (kind != Platform.FileKind.Regular) throw new Platform.NotRegularFileException(file, kind);
        // Pages left in the file keep a handle of their own: a newer atlas replacing this one cannot pull them away.
        var handle = pixelsInFile ? File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete) : null;
        try
        {
            return Read(file, handle, logError, clock);
        }
        catch
        {
            handle?.Dispose();
            throw;
        }
    }

    private static TextureAtlas Read(string file, Microsoft.Win32.SafeHandles.SafeFileHandle? pixelsHandle, Action<string>? logError, Stopwatch clock)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16);
        using var r = new BinaryReader(stream);
        Expect(r.ReadBytes(Magic.Length));
        int count = r.ReadInt32();
        if (count < 1 || count > 100_000) throw new InvalidDataException("bad region count");
        var entries = new List<Entry>(count);
        for (int i = 0; i < count; i++)
        {
            var name = r.ReadString();
            int page = r.ReadInt32();
            var source = new Rectangle(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
            float ppu = r.ReadSingle();
            NineSlice? slice = r.ReadBoolean() ? new NineSlice(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()) : null;
            entries.Add(new Entry(name, page, source, pivot, ppu, slice));
        }
        int errorCount = r.ReadInt32();
        if (errorCount < 0 || errorCount > 100_000) throw new InvalidDataException("bad error count");
        var errors = new List<string>(errorCount);
        for (int i = 0; i < errorCount; i++) errors.Add(r.ReadString());
        int pageCount = r.ReadInt32();
        if (pageCount < 1 || pageCount > 64) throw new InvalidDataException("bad page count");
        var pages = new List<AtlasPage>(pageCount);
        for (int p = 0; p < pageCount; p++)
        {
            int width = r.ReadInt32(), height = r.ReadInt32();
            if (width < 1 || height < 1 || width > 16384 || height > 16384) throw new InvalidDataException("bad page size");
            long bytes = (long)width * height * 4;
            if (pixelsHandle != null)
            {
                if (stream.Position + bytes > stream.Length) throw new EndOfStreamException("the page is cut short");
                pages.Add(new AtlasPage(p, width, height, null) { PixelsInFile = (pixelsHandle, stream.Position) });
                stream.Seek(bytes, SeekOrigin.Current);
                continue;
            }
            var pixels = r.ReadBytes((int)bytes);
            if (pixels.Length != bytes) throw new EndOfStreamException("the page is cut short");
            pages.Add(new AtlasPage(p, width, height, pixels));
        }
        Expect(r.ReadBytes(Magic.Length));

        var regions = new Dictionary<string, TextureRegion>(count, StringComparer.Ordinal);
        var regionPages = new Dictionary<string, int>(count, StringComparer.Ordinal);
        var slices = new Dictionary<string, NineSlice>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (e.Page < 0 || e.Page >= pageCount) throw new InvalidDataException("a region names a missing page");
            regions[e.Name] = new TextureRegion(e.Name, null, e.Source, e.Pivot, e.PixelsPerUnit);
            regionPages[e.Name] = e.Page;
            if (e.Slice is { } s) slices[e.Name] = s;
        }
        if (!regions.ContainsKey(TextureAtlas.PlaceholderName)) throw new InvalidDataException("no placeholder region");
        return new TextureAtlas(regions, slices, regionPages, pages, errors, logError, headless: false, clock.Elapsed);
    }

    /// <summary>
    /// A file that ends early gives a shorter array, which fails the comparison too. LoadOrBuild
    /// catches the exception and builds the atlas again.
    /// </summary>
    private static void Expect(byte[] magic)
    {
        if (!magic.AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("not an atlas cache file");
    }
}
