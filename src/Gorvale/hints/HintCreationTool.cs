/*
 * Samples the position of each flung poop on every fixed update and turns the samples into hint
 * objects when the level is won. Awake subscribes to the poop queue and the level's end;
 * OnPoopsInitialized starts one PooHint per poop, with its line, sticker and number made inactive;
 * FixedUpdate adds points to it; OnLevelEnd thins the points, places and groups the objects, and
 * copies the outcome into the world's HintRecording. Without that service the component disables
 * itself in Awake and subscribes to nothing.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Effects;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Kinds;
using Gorvale.Poops;
using Microsoft.Xna.Framework;

namespace Gorvale.Hints;

/// <summary>
/// Records the flight of every poop flung and, when the level is won, turns each flight into a hint
/// path: a line along the points, the kind's sticker on it and the fling-order number beside it, grouped
/// as "HintPaths/Hint1" ... in fling order. It sits in every level but records only in a world that asks
/// for it (<see cref="HintRecording"/>), so normal play pays nothing for it.
/// </summary>
public sealed class HintCreationTool : Component, IFixedUpdatable
{
    public PoopManager? poopManager;
    public readonly List<PooHint> pooHints = new();
    [Setting] public Template? hintPath;
    [Setting] public Template? numberIndicator;
    public List<GameObject> poopList = new();
    public LevelManager? levelManager;
    [Setting] public Color colorA = new(0xd9, 0x3b, 0x2b);
    [Setting] public Color colorB = new(0x2b, 0x6c, 0xd9);
    [Setting] public Color colorC = new(0x3b, 0xa8, 0x3b);
    [Setting] public float minSplinePointDistance = 0.25f;

    public const float StickerStep = 0.075f;

    private HintRecording? _recording;
    /// <summary>
    /// Both handlers stay null when nothing was subscribed, which is how OnDestroy knows what to
    /// undo.
    /// </summary>
    private Action<List<GameObject>>? _onPoops;
    private Action<int, bool, string>? _onLevelEnd;

    protected override void Awake()
    {
        _recording = World.GetService<HintRecording>();
        // Looked up only here, so the world must hold its HintRecording before this object wakes.
        if (_recording == null) { Enabled = false; return; }
        var context = GameContext.Of(World);
        poopManager = context.PoopManager;
        levelManager = context.Level;
        ClearOldPaths();
        _onPoops = OnPoopsInitialized;
        context.PoopQueue.PoopsInitialized += _onPoops;
        if (levelManager != null)
        {
            _onLevelEnd = OnLevelEnd;
            levelManager.onLevelEnd += _onLevelEnd;
        }
        // Poops spawned before the subscription above would be missed, so a list that is already
        // filled is taken at once.
        if (poopManager != null && poopManager.spawnedPoops.Count > 0) OnPoopsInitialized(poopManager.spawnedPoops);
    }

    protected override void OnDestroy()
    {
        if (_onPoops != null) GameContext.Of(World).PoopQueue.PoopsInitialized -= _onPoops;
        if (levelManager != null && _onLevelEnd != null) levelManager.onLevelEnd -= _onLevelEnd;
    }

    /// <summary>A new recording replaces the paths the level file holds.</summary>
    private void ClearOldPaths()
    {
        var paths = PathsParent();
        if (paths == null) return;
        // Counting down keeps the remaining indexes valid even if a destroyed child leaves its
        // parent immediately.
        for (int i = paths.ChildCount - 1; i >= 0; i--) World.Destroy(paths.GetChild(i).GameObject);
    }

    private Transform? PathsParent() => Transform.Find(HintAnimation.PathsName);

    /// <summary>The kind's sticker, as its record names it; null for a kind without one.</summary>
    public Template? GetSticker(PooType type) => GameContext.Of(World).PoopKinds.Of(type) is { sticker.Length: > 0 } kind ? new Template(kind.sticker) : null;

    public void OnPoopsInitialized(List<GameObject> poops)
    {
        // Holds the caller's own list, not a copy, so later changes to that list show here as
        // well.
        poopList = poops;
        pooHints.Clear();
        var parent = PathsParent();
        foreach (var poop in poops)
        {
            // An object without a Poo component is recorded as mrBrown.
            var kind = poop.GetComponent<Poo>()?.pooType ?? PooType.mrBrown;
            var hint = new PooHint { poop = poop, pooType = kind };
            hint.hintPath = Make(hintPath, parent);
            hint.sticker = Make(GetSticker(kind), parent);
            hint.numberIndicator = Make(numberIndicator, parent);
            pooHints.Add(hint);
        }
    }

    private GameObject? Make(Template? template, Transform? parent)
    {
        if (template == null) return null;
        var go = World.Instantiate(template, Vector2.Zero, 0f, parent);
        // Stays hidden during play; OnLevelEnd activates it for a poop that was flung and destroys
        // it otherwise.
        go.SetActive(false);
        return go;
    }

    public void FixedUpdate()
    {
        for (int i = 0; i < pooHints.Count; i++)
        {
            var h = pooHints[i];
            if (h.poop == null || h.poop.IsDestroyed) continue;
            var poo = h.poop.GetComponent<Poo>();
            // Only the flight itself is sampled: nothing before the fling and nothing once the
            // poop has halted.
            if (poo == null || !poo.hasBeenFlung || poo.halted) continue;
            var p = h.poop.Transform.Position;
            // A poop that has not moved since the last sample adds no duplicate point.
            if (h.coordinates.Count > 0 && h.coordinates[^1] == p) continue;
            h.coordinates.Add(p);
        }
    }

    /// <summary>The points kept: the first, then each further than <paramref name="minDistance"/> from the last kept.</summary>
    public static List<Vector2> Thin(List<Vector2> points, float minDistance)
    {
        // The comparison is strict and runs against the last kept point, not the previous one.
        // With a minimum of 0.25, points at x = 0, 0.1, 0.2, 0.3 and 0.5 leave 0 and 0.3; the
        // final point gets no special treatment and is dropped.
        var kept = new List<Vector2>(points.Count);
        foreach (var p in points)
            if (kept.Count == 0 || Vector2.Distance(p, kept[^1]) > minDistance) kept.Add(p);
        return kept;
    }

    /// <summary>
    /// Where on the path the sticker sits: 7.5 % of the path further per place in the fling order,
    /// rounded halves to even, and kept on the path for a short path or a late poop.
    /// </summary>
    public static int StickerIndex(int order, int pointCount)
    {
        // An empty path gives -1, which tells the caller to leave the sticker at the poop's own
        // position.
        if (pointCount <= 0) return -1;
        // The order counts from zero. For order 1 and 40 points, 2 * 0.075 * 40 gives index 6; for
        // order 13 it gives 42, which the clamp below brings back to 39, the last point.
        float at = (order + 1) * StickerStep;
        at *= pointCount;
        int index = (int)MathF.Round(at, MidpointRounding.ToEven);
        return Math.Clamp(index, 0, pointCount - 1);
    }

    public void OnLevelEnd(int points, bool victory, string levelName)
    {
        if (!victory)
        {
            // After a loss Finished is not set and the hidden hint objects stay as they are; a
            // reader tells the two outcomes apart by these flags.
            if (_recording != null) _recording.Lost = true;
            return;
        }
        var paths = PathsParent();
        var records = new List<HintRecord>();
        foreach (var h in pooHints)
        {
            var poo = h.poop?.GetComponent<Poo>();
            // Gives -1 when the poop, its Poo or the manager is missing, so past the check below
            // both h.poop and poo are known to be non-null.
            int order = poo == null || poopManager == null ? -1 : poopManager.GetShootOrderIndexByType(poo);
            // A poop never flung has no flight to show.
            if (order < 0)
            {
                World.Destroy(h.hintPath);
                World.Destroy(h.sticker);
                World.Destroy(h.numberIndicator);
                continue;
            }
            h.hintPath?.SetActive(true);
            h.sticker?.SetActive(true);
            h.numberIndicator?.SetActive(true);
            // Thinned before the sticker index is taken, because that index counts points: a slow
            // stretch with many close samples would otherwise draw the sticker towards it.
            h.coordinates = Thin(h.coordinates, minSplinePointDistance);
            var spline = h.hintPath?.GetComponent<SplineShape>();
            if (spline != null)
            {
                spline.ClearPoints();
                foreach (var p in h.coordinates) spline.AddPoint(p, SplineTangentMode.Broken);
            }

            // The sticker's place is settled in steps, the later ones winning: the poop's present
            // position, then the chosen path point if there is one, then the kind's own rule.
            Vector2 stickerAt = h.poop!.Transform.Position;
            float stickerRotation = 0f;
            int index = StickerIndex(order, h.coordinates.Count);
            if (index >= 0) stickerAt = h.coordinates[index];
            // For nutJob a powerPos of exactly zero counts as not set and leaves the path point in
            // use; sirsticksalot shows where and at what angle the poop ended up.
            if (h.pooType == PooType.nutJob && poo!.powerPos != Vector2.Zero) stickerAt = poo.powerPos;
            else if (h.pooType == PooType.sirsticksalot) { stickerAt = h.poop.Transform.Position; stickerRotation = h.poop.Transform.Rotation; }
            if (h.sticker != null) { h.sticker.Transform.Position = stickerAt; h.sticker.Transform.Rotation = stickerRotation; }

            var numberAt = stickerAt + new Vector2(1f, 0f);
            // Only the first three places have a colour. From the fourth on it is null, so the
            // number and line keep their templates' colours and the record carries none.
            Color? color = order switch { 0 => colorA, 1 => colorB, 2 => colorC, _ => null };
            if (h.numberIndicator != null)
            {
                h.numberIndicator.Transform.Position = numberAt;
                var text = h.numberIndicator.GetComponent<TextRenderer>();
                if (text != null)
                {
                    text.text = (order + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    if (color is { } c) text.color = c;
                }
            }
            if (spline != null && color is { } sc) spline.strokeColor = sc;

            // The name must be the prefix and a positive number, because HintAnimation finds and
            // sorts its steps by it: order 0 becomes "Hint1".
            var group = World.CreateObject(HintAnimation.HintPrefix + (order + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), GameObject.Scene, paths);
            h.hintPath?.Transform.SetParent(group.Transform);
            h.sticker?.Transform.SetParent(group.Transform);
            h.numberIndicator?.Transform.SetParent(group.Transform);
            // Comes after the points, colour and parent have all been set, so the rebuilt line
            // reflects them.
            spline?.Rebuild();
            records.Add(new HintRecord(order + 1, h.pooType, h.coordinates.ToList(), stickerAt, stickerRotation, numberAt, color,
                hintPath?.Name, GetSticker(h.pooType)?.Name, numberIndicator?.Name));
        }
        if (_recording != null)
        {
            // The loop above follows the order of the poop list, which need not be the fling
            // order, so the records are sorted by number before they are handed over.
            records.Sort((a, b) => a.Number.CompareTo(b.Number));
            _recording.Hints.Clear();
            _recording.Hints.AddRange(records);
            // Set last, so whoever sees it true finds the list complete.
            _recording.Finished = true;
        }
    }
}
