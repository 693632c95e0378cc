using Gorvale.Context;
using System.Collections;
using Gorvale.Core;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Content;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Effects;
using Gorvale.Engine.Input;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Flow;
using Gorvale.Fx;
using Gorvale.Input;
using Gorvale.Workshop;
using Microsoft.Xna.Framework;

namespace Gorvale.Map;

/// <summary>
/// The level map: markers along a winding path for every level of the catalogue, grouped by act; the horse
/// that walks to the tapped marker; the endless background; and a frame-rate check that turns colour
/// grading off on slow machines.
/// </summary>
public sealed class LevelSelectManager : Component, ILateUpdatable, IPanBlocker
{
    /// <summary>Spread of the markers over the path, as a fraction of its length.</summary>
    public const float MarkerSpread = 0.91f;
    /// <summary>Extra gap before each later act, as a fraction of the path's length.</summary>
    public const float ActGapStep = 0.03f;
    public const string UISceneName = "LevelSelectUI";

    public event Action? onDestroy;
    public event Action<Level>? levelSelected;
    public event Action<string>? skinUpdated;

    [Setting] public string horsieIdle = "idle", horsieWalk = "walk", horsieFly = "fly";
    [Setting] public Animations? animations;
    [Setting] public SkeletonAnimator? horsieSkel;
    [Setting] public CameraMovement? cameraMovement;
    [Setting] public ColorGradeController? colorGradeController;
    public SplineShape? ssc;
    [Setting] public GameObject? pathwayTransform;
    public List<Vector2> sscWaypoints = new();
    public CatmullRomPath? placementPath;
    [Setting] public Template? markerTemplate;
    /// <summary>A signpost put up on the road where each act begins; its text shows the act.</summary>
    [Setting] public Template? actSignTemplate;
    /// <summary>The signposts' texts, Act1 first.</summary>
    [Setting] public List<string> actSignTexts = new();
    /// <summary>Metres above the road that a signpost stands.</summary>
    [Setting] public float actSignHeight = 1.4f;
    [Setting] public GameObject? horsie;
    /// <summary>Name of the horse's child object that carries the skeleton whose skin is set.</summary>
    [Setting] public string horsieSkeletonName = "HorsieSkeleton";
    [Setting] public Camera? cam;
    public PlayerInputComponent? playerInput;
    [Setting] public List<GameObject> maps = new();
    public bool horseMoving;
    /// <summary>Seconds every walk takes, whatever the distance.</summary>
    [Setting] public float horsieTravelSpeed = 1.5f;
    public bool markerPressed;
    public float horsieCurrentDistance;
    public int currentLevelIndex;
    public bool levelConfirmOpen { get; set; }

    /// <summary>
    /// The road's control point where the shipped acts end and the workshop's stretch begins: the catalogue's
    /// markers stand on the road up to it, the workshop's levels beyond it. -1: the map has no workshop.
    /// </summary>
    [Setting] public int workshopFromPoint = -1;
    /// <summary>The most workshop levels the stretch holds; more are left off, and the notice says so.</summary>
    [Setting] public int workshopMaxMarkers = 18;
    /// <summary>The placard on the workshop's stretch that says how to make a level while none is listed.</summary>
    [Setting] public GameObject? workshopPlacard;
    /// <summary>The road beyond <see cref="workshopFromPoint"/>; a marker there has a place on the path above 1.</summary>
    public CatmullRomPath? workshopPath;
    /// <summary>How many of <see cref="levelMarkers"/> are the catalogue's; the workshop's come after them.</summary>
    public int catalogueMarkers;
    private readonly Dictionary<Level, string> _refusals = new(ReferenceEqualityComparer.Instance);
    private bool _workshopAsked;
    public List<LevelMarker> levelMarkers = new();
    public Level? selectedLevel;
    public GameObject? markerHit;
    public LevelSelectUI? levelSelectUI;
    public List<int> averageFps;
    public bool averageFpsCalculated = true;

    private readonly Action<string> _bindToUI;
    private readonly Action _closeLevelConfirm;
    private readonly Action _playSelectedLevel;
    private readonly Action _dragStart;
    private readonly Action _dragEnd;
    private Vector2 _pressedAt;
    private readonly Action _progressChanged;
    private InputAction? _pointerPos;
    private FloatTween? _walk;
    private bool _inputBound;
    private GameRandom? _random;

    public LevelSelectManager()
    {
        _bindToUI = BindToUI;
        _closeLevelConfirm = CloseLevelConfirm;
        _playSelectedLevel = PlaySelectedLevel;
        _dragStart = OnDragStart;
        _dragEnd = OnDragEnd;
        _progressChanged = OnProgressChanged;
        averageFps = new List<int>();
    }

    private GameContext Context => GameContext.Of(World);

    private GameManager? Game => Context.Game;

    protected override void Awake()
    {
        Context.Flow.UILoaded += _bindToUI;
        Context.GameEvents.ProgressChanged += _progressChanged;
    }

    // A saved game read after the map was built (the map opened first thing): redraw the markers, and
    // put the horse where the progress says unless the player has already chosen.
    private void OnProgressChanged()
    {
        if (IsDestroyed) return;
        // Passing each marker its own level and place again makes it reread the lock and stars
        // without moving.
        foreach (var m in levelMarkers)
            if (m.levelData != null) m.SetLevel(m.levelData, m.positionOnPath);
        // A lastLevelSelectedIndex of 0 or more means a level was chosen in this run, and the
        // horse then stays where the player sent it.
        if (horseMoving || levelConfirmOpen || (Game?.lastLevelSelectedIndex ?? -1) >= 0 || levelMarkers.Count == 0) return;
        SetHorsieStartPosition();
        levelSelectUI?.Refresh(this);
    }

    protected override void Start()
    {
        var game = Game;
        if (game != null)
        {
            game.retryingLevel = false;
            game.levelRetryCount = 0;
            game.levelHintCount = 0;
        }
        playerInput = GetComponent<PlayerInputComponent>();
        if (playerInput?.Input != null && World.GetService<Engine.Input.InputSystem>() != null)
        {
            playerInput.Input.AddPerformedHandler("DragStart", _dragStart);
            playerInput.Input.AddPerformedHandler("DragEnd", _dragEnd);
            _pointerPos = playerInput.Action("PointerPos");
            _inputBound = true;
        }
        levelMarkers = new List<LevelMarker>();
        GenerateTweenPath();
        PlaceLevelMarkers();
        catalogueMarkers = levelMarkers.Count;
        SetHorsieStartPosition();
        ListWorkshop();
        StartCoroutine(HandleColorToneFX());
    }

    // ---- the path and the markers --------------------------------------------------------

    private void GenerateTweenPath()
    {
        ssc = pathwayTransform?.GetComponent<SplineShape>();
        sscWaypoints.Clear();
        if (ssc == null || ssc.points.Count == 0)
        {
            Log.Error("LevelSelectManager: the map has no drawn path; the markers stand in a row.");
            sscWaypoints.Add(Transform.Position);
            sscWaypoints.Add(Transform.Position + new Vector2(100f, 0f));
        }
        else
        {
            int end = HasWorkshop ? workshopFromPoint : ssc.points.Count - 1;
            for (int i = 0; i <= end; i++) sscWaypoints.Add(ssc.Transform.TransformPoint(ssc.points[i].position));
            if (HasWorkshop)
            {
                var stretch = new List<Vector2>();
                for (int i = workshopFromPoint; i < ssc.points.Count; i++) stretch.Add(ssc.Transform.TransformPoint(ssc.points[i].position));
                workshopPath = new CatmullRomPath(stretch, false, 10);
            }
            MatchDrawnRoad();
        }
        placementPath = new CatmullRomPath(sscWaypoints, false, 10);
    }

    private bool HasWorkshop => ssc != null && workshopFromPoint > 0 && workshopFromPoint < ssc.points.Count - 1;

    // The road is drawn as a Bézier spline; Catmull-Rom tangents make it the very curve the horse walks.
    private void MatchDrawnRoad()
    {
        var road = new List<SplineShape>();
        pathwayTransform!.GetComponentsInChildren(road, includeInactive: true);
        var pts = ssc!.points;
        int n = pts.Count;
        foreach (var shape in road)
        {
            // The path's own shape is left out because pts is its list: clearing it would empty
            // the source being copied.
            if (shape != ssc)
            {
                shape.points.Clear();
                foreach (var p in pts) shape.points.Add(new SplinePoint { position = p.position, mode = SplineTangentMode.Broken });
            }
            for (int i = 0; i < n; i++)
            {
                // An end point has one neighbour, so the missing one is mirrored through it:
                // points at x 0 and 6 give a previous point at -6. With a single point both
                // neighbours equal it and the tangents are zero.
                Vector2 prev = i > 0 ? pts[i - 1].position : 2f * pts[0].position - pts[Math.Min(1, n - 1)].position;
                Vector2 next = i < n - 1 ? pts[i + 1].position : 2f * pts[n - 1].position - pts[Math.Max(0, n - 2)].position;
                // A Catmull-Rom tangent is half the distance between the neighbours and a Bézier
                // handle is a third of the tangent, hence a sixth. Neighbours at x 0 and 12 give
                // handles of 2 on either side.
                Vector2 t = (next - prev) / 6f;
                shape.points[i].mode = SplineTangentMode.Broken;
                shape.SetTangents(i, -t, t);
            }
            shape.Rebuild();
        }
    }

    /// <summary>Where on the path (0..1) marker <paramref name="index"/> of the catalogue stands.</summary>
    public static float[] MarkerPlaces(IReadOnlyList<Level> levels)
    {
        int n = levels.Count;
        var places = new float[n];
        if (n == 0) return places;
        // The slots take 0.91 of the path and the three act gaps up to 0.09, together the whole
        // length. With 10 levels a slot is 0.091 and the first marker stands at 0.0455.
        float frac = MarkerSpread / n;
        float gap = 0f;
        for (int i = 0; i < n; i++)
        {
            // The gap follows from the level's own act and is not added up along the way. An act
            // outside these four keeps the gap of the level before it.
            gap = levels[i].act switch
            {
                Act.Act1 => 0f,
                Act.Act2 => ActGapStep,
                Act.Act3 => ActGapStep * 2f,
                Act.Act4 => ActGapStep * 3f,
                _ => gap,
            };
            // Each marker stands in the middle of its slot. Of 10 levels, index 5 in Act2 comes to
            // 0.0455 + 0.03 + 0.455 = 0.5305.
            places[i] = frac * 0.5f + gap + frac * i;
        }
        return places;
    }

    private void PlaceLevelMarkers()
    {
        var levels = Game?.levels;
        if (levels == null || levels.Count == 0)
        {
            Log.Error("LevelSelectManager: the level catalogue is empty; the map has no markers.");
            return;
        }
        if (markerTemplate == null)
        {
            Log.Error("LevelSelectManager: no marker template is set; the map has no markers.");
            return;
        }
        var places = MarkerPlaces(levels);
        float frac = MarkerSpread / levels.Count;
        for (int i = 0; i < levels.Count; i++)
        {
            // A sign goes up wherever the act differs from that of the level before, so the
            // catalogue has to keep each act's levels together to get one sign per act. It stands
            // half a slot or 0.015 before the marker, whichever is less, and not before the path's
            // start: with 10 levels the first is at 0.0455 - 0.015 = 0.0305.
            if (i == 0 || levels[i].act != levels[i - 1].act)
                SpawnActSign(levels[i].act, Math.Max(0f, places[i] - Math.Min(frac * 0.5f, ActGapStep * 0.5f)));
            SpawnLevelButton(levels[i], placementPath!.PointAtPercentage(places[i]), places[i]);
        }
    }

    private void SpawnActSign(Act act, float t)
    {
        if (actSignTemplate == null) return;
        var go = World.Instantiate(actSignTemplate, PathPoint(t) + new Vector2(0f, actSignHeight), 0f, Transform);
        if (act == Act.Workshop) _workshopSign = go;
        go.Name = "Sign " + act;
        int i = (int)act;
        var text = go.GetComponentInChildren<TextRenderer>();
        if (text != null) text.text = i < actSignTexts.Count ? actSignTexts[i] : act.ToString();
    }

    private void SpawnLevelButton(Level level, Vector2 position, float distanceOnPath)
    {
        var go = World.Instantiate(markerTemplate!, position, 0f, Transform);
        var marker = go.GetComponent<LevelMarker>();
        if (marker == null)
        {
            Log.Error("LevelSelectManager: the marker template " + markerTemplate + " has no LevelMarker.");
            // The faulty copy is removed and not listed, so indexes into levelMarkers count the
            // markers made rather than the catalogue's entries.
            World.Destroy(go);
            return;
        }
        go.Name = "Marker " + level.levelNumber;
        if (!World.Content.SceneExists(level.levelSceneName) && !IsClosingLevel(level))
        {
            Log.Error("Level \"" + level.levelName + "\" names the scene \"" + level.levelSceneName + "\", which does not exist; its marker is closed.");
            // Has to be set before SetLevel, which reads playable to decide between the lock and
            // the number.
            marker.playable = false;
        }
        marker.SetLevel(level, distanceOnPath);
        levelMarkers.Add(marker);
    }

    // ---- the workshop's act -----------------------------------------------------------------

    /// <summary>Where the workshop's stretch starts on the path (its signpost), as a place above 1.</summary>
    public const float WorkshopSignPlace = 1.04f;
    private const float WorkshopFirst = 0.1f, WorkshopLast = 0.95f;
    /// <summary>Metres of road between two workshop markers while the stretch has room.</summary>
    private const float WorkshopSpacing = 3.4f;
    private GameObject? _workshopSign;

    /// <summary>Why a workshop level listed on the map cannot be played from it ("Sent without a proof it can be won"); null when it can.</summary>
    public string? WorkshopRefusal(Level level) => _refusals.TryGetValue(level, out var why) ? why : null;

    /// <summary>Raised once the workshop's levels are on the map, with the lines of the files that could not be read.</summary>
    public event Action<IReadOnlyList<string>>? workshopListed;

    /// <summary>The lines of the workshop's files that could not be read, once listed; null before.</summary>
    public IReadOnlyList<string>? workshopErrors;

    /// <summary>The workshop's markers, after the catalogue's.</summary>
    public IEnumerable<LevelMarker> WorkshopMarkers => levelMarkers.Skip(catalogueMarkers);

    private void ListWorkshop()
    {
        if (workshopPath == null || _workshopAsked) return;
        _workshopAsked = true;
        SpawnActSign(Act.Workshop, WorkshopSignPlace);
        Context.Workshop.List(entries => { if (!IsDestroyed) PlaceWorkshop(entries); });
    }

    /// <summary>
    /// The published levels, and the received ones with a proof that holds, are playable; a received level
    /// without one is listed shut, its scroll saying why; the player's own unpublished levels stay in the
    /// workshop. Each keeps its stars and best score in the game state, by scene name.
    /// </summary>
    private void PlaceWorkshop(IReadOnlyList<WorkshopEntry> entries)
    {
        var game = Game;
        if (game == null || markerTemplate == null || workshopPath == null) return;
        var errors = new List<string>();
        var listed = new List<(WorkshopEntry entry, string? refusal)>();
        foreach (var e in entries)
        {
            // The player knows the folder; the file's own name is what tells the line apart.
            if (!e.IsLevel) { if (e.Received) errors.Add(e.Error!.StartsWith(e.Path, StringComparison.Ordinal) ? Path.GetFileName(e.Path) + e.Error[e.Path.Length..] : e.Error); continue; }
            if (e.Published || (e.Received && e.Proven)) listed.Add((e, null));
            else if (e.Received)
                listed.Add((e, e.ProofProblem is { Length: > 0 } problem ? char.ToUpperInvariant(problem[0]) + problem[1..] : "Sent without a proof it can be won"));
        }
        if (listed.Count > workshopMaxMarkers)
        {
            errors.Add(listed.Count + " levels are in the workshop; the map shows the first " + workshopMaxMarkers + ".");
            listed.RemoveRange(workshopMaxMarkers, listed.Count - workshopMaxMarkers);
        }
        // A few levels stand a walk apart from the signpost on; many share the stretch evenly.
        float step = listed.Count < 2 ? 0f : Math.Min(WorkshopSpacing / Math.Max(workshopPath.Length, 1f), (WorkshopLast - WorkshopFirst) / (listed.Count - 1));
        for (int i = 0; i < listed.Count; i++)
        {
            var (entry, refusal) = listed[i];
            var level = game.WorkshopLevel(entry.SceneName);
            level.levelName = entry.Title.Length > 0 ? entry.Title : entry.Name;
            level.title = entry.Received ? "Sent to you" : "Made in your workshop";
            if (refusal != null) _refusals[level] = refusal;
            float u = WorkshopFirst + step * i;
            int before = levelMarkers.Count;
            SpawnLevelButton(level, PathPoint(1f + u), 1f + u);
            if (levelMarkers.Count == before) continue;
            var marker = levelMarkers[^1];
            marker.GameObject.Name = "Marker W" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            marker.label = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            marker.shut = refusal != null;
            marker.SetLevel(level, 1f + u);
        }
        workshopPlacard?.SetActive(listed.Count == 0);
        StretchBounds(listed.Count == 0 ? workshopPlacard?.Transform.Position.X : levelMarkers.Count > catalogueMarkers ? levelMarkers[^1].Transform.Position.X : null);
        // The player's last choice may have been one of these: the horse goes back to it.
        int last = game.lastLevelSelectedIndex;
        if (last >= catalogueMarkers && last < levelMarkers.Count && !horseMoving && !levelConfirmOpen) SetHorsieStartPosition();
        workshopErrors = errors;
        workshopListed?.Invoke(errors);
        levelSelectUI?.Refresh(this);
    }

    // The camera may go as far as the workshop reaches, and no further: an empty stretch of road is no place to end up.
    private void StretchBounds(float? lastX)
    {
        var right = cameraMovement?.rightBounds;
        if (right == null || lastX is not { } x) return;
        _catalogueRight ??= right.Transform.Position.X;
        right.Transform.Position = new Vector2(Math.Max(_catalogueRight.Value, x - WorkshopBoundsInset), right.Transform.Position.Y);
    }

    private float? _catalogueRight;
    private const float WorkshopBoundsInset = 2.5f;

    // The closing level may be listed before its scene is written; play then lands on the map with a notice.
    private bool IsClosingLevel(Level level)
    {
        var levels = Game?.levels;
        // Compares the objects themselves, so the level must be the catalogue's own instance.
        return levels != null && levels.Count > 0 && levels[^1] == level;
    }

    // ---- the horse -----------------------------------------------------------------------

    private void SetHorsieStartPosition()
    {
        var game = Game;
        if (levelMarkers.Count == 0)
        {
            currentLevelIndex = -1;
            selectedLevel = null;
            horsieCurrentDistance = 0f;
            PutHorsie(PathPoint(0f));
            return;
        }
        int last = game?.lastLevelSelectedIndex ?? -1;
        LevelMarker? marker = null;
        if (last >= 0 && last < levelMarkers.Count)
        {
            marker = levelMarkers[last];
            currentLevelIndex = last;
        }
        else
        {
            // Nothing chosen yet in this run, or an index from a larger catalogue: the last unlocked marker.
            int counter = -1;
            // The workshop's levels are all open; the horse starts where the player's progress is.
            for (int i = 0; i < catalogueMarkers; i++)
            {
                var m = levelMarkers[i];
                if (m.levelData == null || m.levelData.locked) continue;
                marker = m;
                counter++;
            }
            currentLevelIndex = counter;
            if (marker == null)
            {
                marker = levelMarkers[0];
                currentLevelIndex = 0;
            }
        }
        horsieCurrentDistance = marker.positionOnPath;
        PutHorsie(marker.Transform.Position);
        selectedLevel = marker.levelData;
        UpdateSkin();
        StartCoroutine(DelayCameraInitialPositionSet());
    }

    private IEnumerator DelayCameraInitialPositionSet()
    {
        yield return Wait.Seconds(0.1f);
        // Takes only the horse's X and keeps the camera's own height.
        if (cameraMovement != null && horsie != null && cam != null)
            cameraMovement.SetCameraPosition(new Vector2(horsie.Transform.Position.X, cam.Transform.Position.Y));
    }

    private void PutHorsie(Vector2 p)
    {
        if (horsie != null) horsie.Transform.Position = p;
    }

    /// <summary>The road's point at a place on the path: up to 1 the shipped acts' road, above it the workshop's stretch.</summary>
    public Vector2 PathPoint(float t) =>
        t > 1f && workshopPath != null ? workshopPath.PointAtPercentage(t - 1f) : placementPath?.PointAtPercentage(t) ?? Transform.Position;

    public CatmullRomPath? GetTweenPath() => placementPath;

    private void UpdateSkin()
    {
        // With no selected level, or an act not listed, the horse keeps the skin it has.
        switch (selectedLevel?.act)
        {
            case Act.Act1: SetSkin("Peasant"); break;
            case Act.Act2: SetSkin("ShieldMaiden"); break;
            case Act.Act3: SetSkin("Knight"); break;
            case Act.Act4: SetSkin("Queen"); break;
        }
    }

    private void SetSkin(string skin)
    {
        var skeleton = HorsieSkeleton?.Skeleton;
        if (skeleton != null)
        {
            skeleton.SetSkin(skin);
            // Comes after SetSkin so that the slots are reset with the new skin in place.
            skeleton.SetSlotsToSetupPose();
        }
        // Raised even when no skeleton was found, so listeners still learn which skin belongs to
        // the selected level.
        skinUpdated?.Invoke(skin);
    }

    /// <summary>The skin the horse wears now, or null.</summary>
    public string? HorsieSkin => HorsieSkeleton?.Skeleton?.Skin?.Name;

    /// <summary>
    /// The named child of the horse comes first; horsieSkel serves when the child or its animator
    /// is missing.
    /// </summary>
    private SkeletonAnimator? HorsieSkeleton =>
        horsie?.Transform.Find(horsieSkeletonName)?.GameObject.GetComponent<SkeletonAnimator>() ?? horsieSkel;

    private void SetFacing(float scaleX)
    {
        var skeleton = horsieSkel?.Skeleton;
        if (skeleton != null) skeleton.ScaleX = scaleX;
    }

    /// <summary>+1 when the horse faces right, −1 when left.</summary>
    public float HorsieFacing => horsieSkel?.Skeleton?.ScaleX ?? 1f;

    private void SetHorsieWalking()
    {
        horseMoving = true;
        animations?.SetAnimation(horsieWalk, true, 1f, 0);
        Context.Audio.PlaySFX("HorsieGallup", 0f, 0f);
    }

    private void SetHorsieFlying()
    {
        // Flying is the pose for a horse that has arrived, so it counts as not moving. It lasts
        // until CloseLevelConfirm sets the idle one.
        horseMoving = false;
        animations?.SetAnimation(horsieFly, true, 1f, 0);
    }

    private void SetHorsieIdle()
    {
        animations?.SetAnimation(horsieIdle, true, 1f, 0);
        horseMoving = false;
    }

    // ---- taps ----------------------------------------------------------------------------

    /// <summary>Screen pixels the pointer may travel between press and release and still be a tap.</summary>
    [Setting] public float tapSlop = 24f;

    /// <summary>
    /// A press on a marker: remembered with where it happened, so the release can be judged by the pointer
    /// rather than by what lies under it then (the map may still glide after a drag or a return).
    /// </summary>
    public void OnDragStart()
    {
        var hit = TouchedScreen();
        markerPressed = hit != null;
        markerHit = hit;
        _pressedAt = PointerScreen;
    }

    public void OnDragEnd()
    {
        var hit = markerHit;
        bool tap = markerPressed && hit != null && (PointerScreen - _pressedAt).Length() <= tapSlop;
        markerPressed = false;
        markerHit = null;
        if (!tap || hit == null || horseMoving) return;
        var marker = hit.GetComponent<LevelMarker>() ?? hit.GetComponentInParent<LevelMarker>();
        if (marker == null) return;
        ChooseMarker(marker);
    }

    /// <summary>A marker tapped, or pressed with the keys: the horse walks there and the scroll opens.</summary>
    public void ChooseMarker(LevelMarker marker)
    {
        int index = levelMarkers.IndexOf(marker);
        if (index < 0 || !marker.IsSelectable || levelConfirmOpen || horseMoving) return;
        HandleMarkerClick(index, marker);
    }

    /// <summary>Pans the map so a marker the keys moved to is well inside the view.</summary>
    public void BringIntoView(LevelMarker marker)
    {
        if (cam == null || cameraMovement == null) return;
        var screen = cam.WorldToScreen(marker.Transform.Position);
        float width = cam.ScreenSize.X;
        if (screen.X > width * 0.2f && screen.X < width * 0.8f) return;
        cameraMovement.SetCameraPosition(new Vector2(marker.Transform.Position.X, cam.Transform.Position.Y));
    }

    /// <summary>The pointer in screen pixels: the PointerPos action, or the world's pointer without an input system.</summary>
    public Vector2 PointerScreen => _pointerPos?.ReadValue<Vector2>() ?? Context.Pointer.PointerPosition;

    // The camera looks straight down the depth axis, so its ray through the pointer meets the map at one point.
    private GameObject? TouchedScreen()
    {
        if (cam == null) return null;
        // A pointer over the interface must not also press a marker behind it.
        if (World.GetService<EventSystem>() is { IsPointerOverUI: true }) return null;
        var hit = World.Physics.OverlapPoint(cam.ScreenToWorld(PointerScreen));
        return hit?.GameObject;
    }

    private void HandleMarkerClick(int clickedIndex, LevelMarker marker)
    {
        // The horse is already at this marker, so there is no walk to wait for.
        if (clickedIndex == currentLevelIndex)
        {
            SelectLevel(marker);
            return;
        }
        SetHorsieWalking();
        // Facing goes by list order: a lower index than the current one turns the horse left.
        SetFacing(clickedIndex < currentLevelIndex ? -1f : 1f);
        if (clickedIndex != -1) currentLevelIndex = clickedIndex;
        float target = marker.positionOnPath;
        float targetRounded = MathF.Round(target, 4, MidpointRounding.ToEven);
        // Both lambdas below share this local: the tween writes the path fraction into it and
        // OnUpdate places the horse from it.
        float value = horsieCurrentDistance;
        // Two running walks would both set the horse's position.
        _walk?.Kill();
        _walk = TweenSystem.Of(World).To(() => value, v => value = v, target, horsieTravelSpeed)
            .SetEase(Ease.InOutSine)
            .OnUpdate(() =>
            {
                // The horse is no longer moved once the fraction equals the target to four
                // decimals: for a target of 0.5305, a value of 0.53046 already counts as arrived.
                if (MathF.Round(value, 4, MidpointRounding.ToEven) != targetRounded) PutHorsie(PathPoint(value));
            })
            .OnComplete(() =>
            {
                _walk = null;
                // Stored before the selection, so the next walk starts from here; SetHorsieFlying
                // then lets taps through again.
                horsieCurrentDistance = target;
                SetHorsieFlying();
                SelectLevel(marker);
            });
    }

    private void SelectLevel(LevelMarker marker)
    {
        cameraMovement?.InitDragging();
        SetFacing(1f);
        selectedLevel = marker.levelData;
        if (selectedLevel != null) levelSelected?.Invoke(selectedLevel);
        levelConfirmOpen = true;
        UpdateSkin();
        // Brings the horse back to this marker when the map is next opened, and stops
        // OnProgressChanged from moving it.
        if (Game != null) Game.lastLevelSelectedIndex = currentLevelIndex;
        // A stream of its own, so the map's sounds never shift the draws of the play.
        _random ??= World.Random.Fork("map");
        float draw = _random.Value;
        Context.Audio.PlaySFX(draw > 0.5f ? "HorsieLevelSelect1" : "HorsieLevelSelect2", 0f, 0f);
    }

    public void CloseLevelConfirm()
    {
        levelConfirmOpen = false;
        // During a walk the walking animation stays, and the walk's end sets the next one.
        if (!horseMoving) SetHorsieIdle();
    }

    public void PlaySelectedLevel()
    {
        var game = Game;
        if (game == null || selectedLevel == null) return;
        if (WorkshopRefusal(selectedLevel) is { } why) { levelSelectUI?.ShowNotice(why + ": prove it in the workshop to play it here."); return; }
        game.PlayLevel(selectedLevel);
    }

    // ---- the interface -------------------------------------------------------------------

    private void BindToUI(string scene)
    {
        if (scene != UISceneName || IsDestroyed) return;
        Context.Audio.PlayMainTheme();
        UnsubscribeUI();
        levelSelectUI = GameContext.Of(World).Served<LevelSelectUI>();
        if (levelSelectUI == null) return;
        levelSelectUI.confirmClosed += _closeLevelConfirm;
        levelSelectUI.playPressed += _playSelectedLevel;
        levelSelectUI.Bind(this);
    }

    /// <summary>The act of the marker nearest the middle of the view, or null with no markers.</summary>
    public Act? ActInView()
    {
        if (cam == null || levelMarkers.Count == 0) return null;
        float x = cam.Transform.Position.X;
        if (_workshopSign != null && x >= _workshopSign.Transform.Position.X) return Act.Workshop;
        LevelMarker? best = null;
        float bestDistance = float.MaxValue;
        foreach (var m in levelMarkers)
        {
            float d = MathF.Abs(m.Transform.Position.X - x);
            if (d < bestDistance) { bestDistance = d; best = m; }
        }
        return best?.levelData?.act;
    }

    // ---- every frame ---------------------------------------------------------------------

    public void LateUpdate()
    {
        HandleBackgroundRepeat();
        if (!averageFpsCalculated && Game != null) averageFps.Add(Game.fps);
    }

    private void HandleBackgroundRepeat()
    {
        // The tiles must be listed from left to right, and the moves below keep them so. The
        // camera is kept between the centres of the second and third.
        if (cam == null || maps.Count < 3) return;
        float x = cam.Transform.Position.X;
        if (x > maps[2].Transform.Position.X)
        {
            var first = maps[0];
            // Tiles 20 wide at 0, 20 and 40 with the camera at 41: the first goes to 60 and to the
            // end of the list, leaving 20, 40 and 60. One tile moves per frame, so a long camera
            // jump takes several frames to catch up.
            first.Transform.Position += new Vector2(3f * TileWidth(first), 0f);
            maps.RemoveAt(0);
            maps.Add(first);
        }
        else if (x < maps[1].Transform.Position.X)
        {
            var third = maps[2];
            third.Transform.Position -= new Vector2(3f * TileWidth(third), 0f);
            maps.RemoveAt(2);
            maps.Insert(0, third);
        }
    }

    private static float TileWidth(GameObject tile)
    {
        var sprite = tile.GetComponent<SpriteRenderer>();
        // The absolute scale keeps the width positive for a mirrored tile. Without a sprite the
        // width is 0 and the tile changes its place in the list but not in the world.
        return sprite == null ? 0f : sprite.size.X * MathF.Abs(tile.Transform.LossyScale.X);
    }

    private IEnumerator HandleColorToneFX()
    {
        // The first second after Start is left out of the sample; the second one is measured.
        yield return Wait.Seconds(1f);
        averageFpsCalculated = false;
        yield return Wait.Seconds(1f);
        averageFpsCalculated = true;
        // The mean is cut to a whole number, so 40.9 counts as 40 and turns grading off. So does
        // an empty sample, whose mean is 0.
        if (AverageFps(averageFps) <= 40) colorGradeController?.DisableColorGrading();
    }

    /// <summary>Whole-number mean of the samples; 0 with none.</summary>
    public static int AverageFps(IReadOnlyList<int> samples)
    {
        if (samples.Count == 0) return 0;
        // A long, so that adding many samples cannot overflow an int.
        long sum = 0;
        foreach (var s in samples) sum += s;
        return (int)(sum / samples.Count);
    }

    protected override void OnDisable()
    {
        onDestroy?.Invoke();
        Context.Flow.UILoaded -= _bindToUI;
        UnsubscribeUI();
    }

    private void UnsubscribeUI()
    {
        // The reference is kept after unsubscribing, so this can run again; removing a handler
        // that is no longer there does nothing.
        if (levelSelectUI == null) return;
        levelSelectUI.confirmClosed -= _closeLevelConfirm;
        levelSelectUI.playPressed -= _playSelectedLevel;
    }

    protected override void OnDestroy()
    {
        // OnDisable may already have removed this handler, in which case this line has no effect.
        Context.Flow.UILoaded -= _bindToUI;
        Context.GameEvents.ProgressChanged -= _progressChanged;
        // A walk left running would go on calling back into this object and moving the horse.
        _walk?.Kill();
        if (_inputBound && playerInput?.Input != null)
        {
            playerInput.Input.RemovePerformedHandler("DragStart", _dragStart);
            playerInput.Input.RemovePerformedHandler("DragEnd", _dragEnd);
        }
    }
}
