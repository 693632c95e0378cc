using Gorvale.Core;
using Gorvale.Kinds;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Powers;

/// <summary>The levels that introduce the powers, in a game state that holds the whole catalogue.</summary>
internal static class PowerLevels
{
    public static readonly (int number, PooType unlock)[] All =
    {
        (5, PooType.slipper), (9, PooType.sirsticksalot), (11, PooType.behemoth), (19, PooType.nutJob),
    };

    public static GameHarness Harness(int seed = 1, bool fixtures = false) => new(seed, game =>
    {
        for (int n = 4; n <= 40; n++)
            game.levels.Add(new Level { levelName = "Level " + n, levelNumber = n, levelSceneName = "Level " + n, act = (Act)((n - 1) / 8), locked = true });
    }, fixtures);

    /// <summary>
    /// Flings with the same pull whenever a poop is on the flinger (a nut-job is caught again in flight)
    /// and plays until the level ends.
    /// </summary>
    public static (int points, bool victory)? PlayOut(GameHarness h, Vector2 pull, float maxSeconds = 30f)
    {
        (int, bool)? end = null;
        h.Level.onLevelEnd += (p, v, _) => end = (p, v);
        var press = new Vector2(12f, 3f);
        for (int i = 0; i < 8 && end == null; i++)
        {
            if (!h.RunUntil(() => h.Controller.GetActivePoop() != null || end != null, 10f) || end != null) break;
            h.Drag(press, press - pull);
            h.Step(0.5f);
        }
        h.RunUntil(() => end != null, maxSeconds);
        return end;
    }

    /// <summary>
    /// Tries pulls on a grid (from the harness's press point) and returns the first that wins the level
    /// with every poop flung the same way, or null.
    /// </summary>
    public static Vector2? SearchWinningPull(int level, float minX = 2f, float maxX = 8f, float minY = -4f, float maxY = 4f, float step = 0.5f)
    {
        for (float x = minX; x <= maxX; x += step)
            for (float y = minY; y <= maxY; y += step)
            {
                using var h = Harness();
                h.StartLevel(level);
                var end = PlayOut(h, new Vector2(x, y));
                if (end?.victory == true) return new Vector2(x, y);
            }
        return null;
    }
}
