using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Rendering;
using Gorvale.Flow;
using Gorvale.Input;
using Gorvale.Map;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Map;

/// <summary>
/// The real level map and its interface over a catalogue the test chooses, with recorded services.
/// Taps go through the world's pointer in screen pixels, as the real pointer does.
/// </summary>
public sealed class MapWorld : IDisposable
{
    public readonly GameHarness H;
    private readonly LogCapture _log;
    public List<string> Errors => _log.Messages;

    /// <param name="saves">The data folder the map's world owns (its workshop levels are in "levels" there); by default one of its own.</param>
    public MapWorld(List<Level> catalogue, int lastLevelSelectedIndex = -1, Action<GameManager>? configure = null, Gorvale.Saves.SaveFolder? saves = null)
    {
        _log = new LogCapture(LogLevel.Error);
        H = new GameHarness(saves: saves, configure: g =>
        {
            g.levels = catalogue;
            g.currentLevel = null;
            g.lastLevelSelectedIndex = lastLevelSelectedIndex;
            configure?.Invoke(g);
        });
        H.World.ActiveScene = H.World.LoadSceneNow("LevelSelectionScene");
        H.World.Find("UILoader")?.SetActive(false);
        H.World.LoadSceneNow("LevelSelectUI");
        H.World.Frame(GameHarness.FrameSeconds);
        UILoader.Announce(H.World, "LevelSelectUI");
        H.World.Frame(GameHarness.FrameSeconds);
    }

    public LevelSelectManager Manager => H.World.FindObjectOfType<LevelSelectManager>()!;
    public LevelSelectUI UI => H.World.FindObjectOfType<LevelSelectUI>()!;
    public CameraMovement Dragger => H.World.FindObjectOfType<CameraMovement>()!;
    public Camera Cam => Manager.cam!;
    public GameManager Game => H.Game;

    /// <summary>Presses and releases on a marker, as a player's tap.</summary>
    public void Tap(int markerIndex) => TapAt(Manager.levelMarkers[markerIndex].Transform.Position);

    public void TapAt(Vector2 world)
    {
        H.Pointer.PointerPosition = Cam.WorldToScreen(world);
        Manager.OnDragStart();
        // The pointer is placed before the press, and one frame passes before the release.
        H.World.Frame(GameHarness.FrameSeconds);
        Manager.OnDragEnd();
    }

    public void Step(float seconds) => H.Step(seconds);

    /// <summary>
    /// The first levels up to unlocked are open and the rest locked. With count 9 and unlocked 3,
    /// Levels 1 to 3 are open, and Levels 8 and 9 share the scene "Level 7" because of the cap. Two
    /// stars give a high score of 200.
    /// </summary>
    public static List<Level> Catalogue(int count, int unlocked, Func<int, Act>? actOf = null, Func<int, int>? starsOf = null)
    {
        var list = new List<Level>();
        for (int i = 0; i < count; i++)
        {
            int n = i + 1;
            list.Add(new Level
            {
                levelName = "Level " + n, levelNumber = n, levelSceneName = "Level " + Math.Min(n, 7),
                act = actOf?.Invoke(i) ?? Act.Act1, locked = i >= unlocked, stars = starsOf?.Invoke(i) ?? 0,
                highScore = (starsOf?.Invoke(i) ?? 0) * 100,
            });
        }
        return list;
    }

    public void Dispose()
    {
        H.Dispose();
        _log.Dispose();
    }
}
