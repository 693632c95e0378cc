using Gorvale.Engine.Animation;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.Kinds;

namespace Gorvale.Desktop;

/// <summary>
/// The frame that loads a level's interface is the dearest of a play, and in a fresh process most of it is
/// first-time work: code compiled, types and their settings looked up, files parsed. Building that
/// interface once in a world of its own on a pool thread, while start-up goes on, does that work off the
/// game thread; the throwaway build wakes nothing and is dropped. Once per process.
/// </summary>
internal static class InterfaceWarmUp
{
    private static int _begun;

    /// <summary>Warms the shared interface and the one the first scene names (a numbered level's when it names none, as the menu leads to one).</summary>
    public static Task? Begin(ContentLibrary content, string firstScene)
    {
        if (Interlocked.Exchange(ref _begun, 1) != 0) return null;
        string? ui = UILoader.InterfaceOf(content, firstScene);
        if (string.IsNullOrEmpty(ui)) ui = Core.LevelManager.LevelUISceneName;
        // The first gameplay scene's loader brings the shared interface in the same frame.
        var scenes = new[] { UILoader.GlobalUISceneName, ui }.Where(content.SceneExists).ToArray();
        if (scenes.Length == 0) return null;
        bool trace = System.Environment.GetEnvironmentVariable("GORVALE_FRAME_STATS") == "1";
        return Task.Run(() =>
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            // What fails here fails again in the real load, which says so.
            void Try(string what, Action build)
            {
                try { build(); }
                catch (Exception e) { Log.Info("Warming " + what + " failed: " + e.Message); }
            }
            foreach (var scene in scenes) Try("\"" + scene + "\"", () => World.CheckScene(content, scene));
            // The interface's arrival spawns the level's poops: their bodies, and every skeleton, which the
            // process shares once parsed.
            Try("the poops", () =>
            {
                foreach (var kind in PoopKinds.Load(content.PathOf(PoopKinds.ContentPath)).All)
                    if (content.TemplateExists(kind.template)) World.CheckTemplate(content, kind.template);
            });
            Try("the skeletons", () =>
            {
                var skeletons = SkeletonLibrary.Of(new World(content));
                string root = content.PathOf("skeletons");
                foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
                    skeletons.Get(Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/'));
            });
            if (trace) Log.Info($"warm-up done in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms");
        });
    }
}
