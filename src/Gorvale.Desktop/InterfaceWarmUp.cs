using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;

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
        return Task.Run(() =>
        {
            foreach (var scene in scenes)
            {
                // What fails here fails again in the real load, which says so.
                try { World.CheckScene(content, scene); }
                catch (Exception e) { Log.Info("Warming \"" + scene + "\" failed: " + e.Message); }
            }
        });
    }
}
