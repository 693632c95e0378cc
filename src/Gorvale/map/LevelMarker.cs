using Gorvale.Context;
using System.Globalization;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;

namespace Gorvale.Map;

/// <summary>One level's marker on the map: its number, lock, stars, highlight and the closing level's badge.</summary>
public sealed class LevelMarker : Component
{
    /// <summary>The marker's place as a fraction (0..1) of the path's length.</summary>
    public float positionOnPath;
    [Setting] public GameObject? godRays;
    [Setting] public List<GameObject> tps = new();
    [Setting] public List<GameObject> goldenTps = new();
    [Setting] public SpriteRenderer? sr;
    [Setting] public TextRenderer? levelNumber;
    [Setting] public GameObject? apoomination;
    [Setting] public GameObject? lockIcon;
    /// <summary>Shown on a level that has been won; the plain face stays for the others.</summary>
    [Setting] public GameObject? wonFace;
    public Level? levelData;

    /// <summary>False when the level's scene is missing: the marker looks locked and a tap does nothing.</summary>
    public bool playable = true;

    private GameManager? Game => GameContext.Of(World).Game;

    public void SetLevel(Level level, float distanceOnPath)
    {
        levelData = level;
        if (levelNumber != null) levelNumber.text = level.levelNumber.ToString(CultureInfo.InvariantCulture);
        bool locked = level.locked || !playable;
        HideAll();
        levelNumber?.GameObject.SetActive(!locked);
        lockIcon?.SetActive(locked);
        positionOnPath = distanceOnPath;
        SetStars(level);
        if (!locked && level.stars == 0) godRays?.SetActive(true);
        if (!locked && level.stars > 0) wonFace?.SetActive(true);
        if (IsLast(level) && !locked) apoomination?.SetActive(true);
    }

    public void SetStars(Level level)
    {
        if (IsLast(level) || level.locked || level.stars == 0) return;
        for (int k = 1; k <= tps.Count; k++)
        {
            bool earned = k <= level.stars;
            if (k - 1 < goldenTps.Count) goldenTps[k - 1].SetActive(earned);
            tps[k - 1].SetActive(!earned);
        }
    }

    public string GetLevelName() => levelData?.levelName ?? "";

    public Level? GetLevelData() => levelData;

    /// <summary>Whether a tap may choose this marker's level.</summary>
    public bool IsSelectable => levelData != null && !levelData.locked && playable;

    // The template shows everything so it can be looked at; a marker starts from nothing shown.
    private void HideAll()
    {
        godRays?.SetActive(false);
        apoomination?.SetActive(false);
        wonFace?.SetActive(false);
        foreach (var t in tps) t.SetActive(false);
        foreach (var t in goldenTps) t.SetActive(false);
    }

    private bool IsLast(Level level)
    {
        var levels = Game?.levels;
        return levels != null && levels.Count > 0 && levels[^1].levelNumber == level.levelNumber;
    }
}
