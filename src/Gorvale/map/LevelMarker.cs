using Gorvale.Context;
using System.Globalization;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Map;

/// <summary>
/// One level's marker on the map: its number, lock, stars, highlight and the closing level's badge. The keys
/// reach it too: left and right go along the road to the next open marker, Enter chooses it as a tap does.
/// </summary>
public sealed class LevelMarker : Component, IFocusable
{
    /// <summary>Width and height of the ring around a marker, metres.</summary>
    public const float FocusSize = 1.3f;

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

    /// <summary>Looks locked but still opens its scroll, which says why it cannot be played (a received level without its proof).</summary>
    public bool shut;

    /// <summary>Shown in place of the level's number (the workshop's levels count on their own).</summary>
    public string? label;

    private GameManager? Game => GameContext.Of(World).Game;

    private LevelSelectManager? Map => GetComponentInParent<LevelSelectManager>();

    protected override void OnEnable() => FocusNavigator.Of(World).Register(this);

    protected override void OnDisable() => FocusNavigator.Of(World).Unregister(this);

    bool IFocusable.CanTakeFocus => IsSelectable && Map is { levelConfirmOpen: false, horseMoving: false, cam: not null };

    ScreenRect IFocusable.FocusRect
    {
        get
        {
            var cam = Map?.cam;
            if (cam == null) return default;
            var centre = cam.WorldToScreen(Transform.Position);
            float size = MathF.Abs(cam.WorldToScreen(Transform.Position + new Vector2(FocusSize, 0f)).X - centre.X);
            return new ScreenRect(centre.X - size / 2f, centre.Y - size / 2f, size, size);
        }
    }

    GameObject? IFocusable.InterfaceObject => null;

    bool IFocusable.PreferredOnOpen => Map is { } map && map.currentLevelIndex >= 0 && map.currentLevelIndex < map.levelMarkers.Count
        && map.levelMarkers[map.currentLevelIndex] == this;

    void IFocusable.Submit() => Map?.ChooseMarker(this);

    // Along the road rather than across the screen: the road winds. The ends keep the focus.
    IFocusable? IFocusable.Neighbour(FocusDirection direction)
    {
        if (direction is FocusDirection.Up or FocusDirection.Down || Map is not { } map) return null;
        int step = direction == FocusDirection.Right ? 1 : -1;
        var markers = map.levelMarkers;
        for (int i = markers.IndexOf(this) + step; i >= 0 && i < markers.Count; i += step)
            if (markers[i].IsSelectable) return markers[i];
        return this;
    }

    void IFocusable.FocusChanged(bool focused)
    {
        if (focused) Map?.BringIntoView(this);
    }

    public void SetLevel(Level level, float distanceOnPath)
    {
        levelData = level;
        if (levelNumber != null) levelNumber.text = label ?? level.levelNumber.ToString(CultureInfo.InvariantCulture);
        bool locked = level.locked || !playable || shut;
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
        if (IsLast(level) || level.locked || shut || level.stars == 0) return;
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
        return level.act != Act.Workshop && levels != null && levels.Count > 0 && levels[^1].levelNumber == level.levelNumber;
    }
}
