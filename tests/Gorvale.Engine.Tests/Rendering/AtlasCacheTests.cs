/*
 * Follows an atlas through AtlasCache.LoadOrBuild: built from art, read back from a cache file or
 * a shipped folder, and built again when the art or the file has changed. The tests tell these
 * routes apart by the messages sent to the info and error callbacks, since the returned atlas is
 * used the same way in each case. Each test keeps its cache beside a temporary art folder and
 * deletes it at the end. The steps within a test build on one another, so their order matters.
 */
using Gorvale.Engine.Rendering;

namespace Gorvale.Engine.Tests.Rendering;

public sealed class AtlasCacheTests
{
    [Fact]
    public void A_second_start_reads_the_same_atlas_and_changed_or_damaged_art_is_made_again()
    {
        using var art = new TempArt();
        // The slice rule gives ui/panel a nine-slice, which must survive the trip through the
        // cache file.
        art.Write("art.json", "{ \"pageSize\": 256, \"padding\": 2, \"rules\": { \"ui/panel\": { \"slice\": [2, 2, 2, 2] } } }");
        art.Write("world/plank.svg", TempArt.Rect(40, 10, "#8a5a2b"));
        art.Write("ui/panel.svg", TempArt.Rect(16, 16, "#f0e0b0"));
        // The markup stops inside an attribute, so this picture fails while the other two still
        // reach the atlas.
        art.Write("broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><path d=");
        var cache = Path.Combine(art.Folder, "..", Path.GetFileName(art.Folder) + "-cache");
        var errors = new List<string>();
        var infos = new List<string>();
        try
        {
            var built = AtlasCache.LoadOrBuild(art.Folder, cache, errors.Add, infos.Add);
            var plankPixels = built.CopyPixels("world/plank")!.Pixels;
            int builtErrors = errors.Count;
            Assert.True(builtErrors > 0);
            // Nothing has been cached yet, so a message about the cache would mean the first call
            // did not build.
            Assert.DoesNotContain(infos, i => i.Contains("cache"));

            var read = AtlasCache.LoadOrBuild(art.Folder, cache, errors.Add, infos.Add);
            Assert.Contains(infos, i => i.Contains("read from the cache"));
            Assert.Equal(builtErrors * 2, errors.Count); // broken art is still reported
            Assert.Equal(built.Names.OrderBy(n => n), read.Names.OrderBy(n => n));
            foreach (var name in built.Names)
            {
                // Source is compared too, so each picture must lie at the same place in its page,
                // not just have the same size.
                var (a, b) = (built.Get(name), read.Get(name));
                Assert.Equal((a.Source, a.Pivot, a.PixelsPerUnit), (b.Source, b.Pivot, b.PixelsPerUnit));
            }
            Assert.True(read.TryGetNineSlice("ui/panel", out var slice) && slice.Left > 0);
            Assert.Equal(plankPixels, read.CopyPixels("world/plank")!.Pixels);

            // A window leaves the pages in the file for the upload to read: the same pixels, from where they lie.
            var inFile = AtlasCache.LoadOrBuild(art.Folder, cache, errors.Add, infos.Add, pixelsInFile: true);
            // With pixelsInFile the pages carry no pixels in memory, and CopyPixels still has to
            // deliver them.
            Assert.All(inFile.Pages, page => Assert.Null(page.Pixels));
            Assert.Equal(plankPixels, inFile.CopyPixels("world/plank")!.Pixels);
            var cut = Directory.GetFiles(cache, "*.atlas")[0];
            var whole = File.ReadAllBytes(cut);
            // Only the last 64 bytes go. As the pixels would be left in the file, the loss has to
            // be noticed during the load: the error is expected before CopyPixels is called.
            File.WriteAllBytes(cut, whole[..^64]);
            errors.Clear();
            var fromCut = AtlasCache.LoadOrBuild(art.Folder, cache, errors.Add, infos.Add, pixelsInFile: true);
            Assert.Contains(errors, e => e.Contains("unreadable"));
            Assert.Equal(plankPixels, fromCut.CopyPixels("world/plank")!.Pixels);
            // The full length is back, so the cut file was replaced and not merely passed over.
            Assert.Equal(whole.Length, new FileInfo(cut).Length);

            // New art: a new file, and the old one goes.
            art.Write("world/plank.svg", TempArt.Rect(40, 12, "#8a5a2b"));
            // Earlier loads left "read from the cache" in this list, which would fail the check
            // below.
            infos.Clear();
            var remade = AtlasCache.LoadOrBuild(art.Folder, cache, errors.Add, infos.Add);
            Assert.DoesNotContain(infos, i => i.Contains("read from the cache"));
            int newHeight = remade.Get("world/plank").Source.Height;
            // The rectangle grew from 10 to 12 high, so a taller source shows that the new art was
            // used.
            Assert.True(newHeight > built.Get("world/plank").Source.Height);
            var files = Directory.GetFiles(cache, "*.atlas");
            Assert.Single(files);

            // A damaged file is reported and made again.
            File.WriteAllBytes(files[0], new byte[] { 1, 2, 3 });
            errors.Clear();
            var repaired = AtlasCache.LoadOrBuild(art.Folder, cache, errors.Add, infos.Add);
            Assert.Contains(errors, e => e.Contains("unreadable"));
            Assert.Equal(newHeight, repaired.Get("world/plank").Source.Height);
            // Well above the three bytes written, so a real atlas has taken their place.
            Assert.True(new FileInfo(files[0]).Length > 1000);
        }
        finally
        {
            // DirectoryNotFoundException is an IOException, so a cache that was never created does
            // not hide the failure that ended the test early.
            try { Directory.Delete(cache, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_shipped_atlas_of_the_same_art_is_read_without_touching_the_cache_and_changed_art_is_made()
    {
        using var art = new TempArt();
        art.Write("world/plank.svg", TempArt.Rect(40, 10, "#8a5a2b"));
        var shipped = Path.Combine(art.Folder, "..", Path.GetFileName(art.Folder) + "-shipped");
        var cache = Path.Combine(art.Folder, "..", Path.GetFileName(art.Folder) + "-cache");
        var infos = new List<string>();
        try
        {
            AtlasCache.Bake(art.Folder, shipped, null);
            var read = AtlasCache.LoadOrBuild(art.Folder, cache, null, infos.Add, shippedFolder: shipped);
            Assert.Contains(infos, i => i.Contains("shipped"));
            // The shipped atlas matched, so the cache folder was not even created.
            Assert.False(Directory.Exists(cache));
            Assert.Contains("world/plank", read.Names);

            art.Write("world/plank.svg", TempArt.Rect(40, 14, "#8a5a2b"));
            infos.Clear();
            // The shipped folder still holds the atlas of the 10-high plank. It no longer matches
            // the art, so a new one is built and stored in the cache.
            var remade = AtlasCache.LoadOrBuild(art.Folder, cache, null, infos.Add, shippedFolder: shipped);
            Assert.DoesNotContain(infos, i => i.Contains("shipped"));
            Assert.True(remade.Get("world/plank").Source.Height > read.Get("world/plank").Source.Height);
            Assert.Single(Directory.GetFiles(cache, "*.atlas"));
        }
        finally
        {
            // Either folder may be missing if the test stopped early, as the cache appears only
            // with the second load.
            foreach (var dir in new[] { shipped, cache })
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
