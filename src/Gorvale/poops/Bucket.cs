using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Gorvale.Poops;

/// <summary>The target: shakes when hit (at most once per 0.3 s of game time) and splashes on a dunk.</summary>
public sealed class Bucket : Component
{
    public const float ShakeInterval = 0.3f;
    public const string SplashParticles = "Splash";

    [Setting] public LevelManager? levelManager;

    /// <summary>
    /// Outer width of the bucket in metres, wall to wall. The bucket lays out its walls, bottom, trigger
    /// and art to it when it wakes, so a level sets only this.
    /// </summary>
    [Setting] public float width = 2.8f;

    /// <summary>Thickness of the walls and the bottom, metres.</summary>
    public const float WallThickness = 0.2f;
    /// <summary>How far the art reaches past the walls on either side, metres.</summary>
    public const float ArtOverhang = 0.1f;

    /// <summary>Game time of the last shake; never shaken yet at the start.</summary>
    public float lastShake = float.NegativeInfinity;

    private GameContext Context => GameContext.Of(World);

    protected override void Awake() => LayOut();

    /// <summary>
    /// Sizes the children "Left", "Right", "Bottom", "Inside" (the trigger) and "Art/BackArt", "Art/FrontArt"
    /// to <see cref="width"/>; heights and depths stay as the template made them.
    /// </summary>
    public void LayOut()
    {
        // In decimal, so a width written as 2.8 gives the very floats a hand-written 1.3 or 2.4 would.
        decimal w = (decimal)width, wall = (decimal)WallThickness;
        if (w <= 2 * wall)
        {
            Log.Warning(this + ": width " + width + " leaves no room inside the walls; the bucket keeps its template's layout.");
            return;
        }
        float half = (float)(w / 2 - wall / 2);
        Place("Left", -half);
        Place("Right", half);
        Size("Bottom", (float)w);
        Size("Inside", (float)(w - 2 * wall));
        float art = (float)(w + 2 * (decimal)ArtOverhang);
        foreach (var name in ArtNames)
            if (Transform.Find(name)?.GameObject.GetComponent<SpriteRenderer>() is { } sprite) sprite.size = new Vector2(art, sprite.size.Y);
    }

    private static readonly string[] ArtNames = { "Art/BackArt", "Art/FrontArt" };

    private void Place(string child, float x)
    {
        var t = Transform.Find(child);
        if (t == null) { Log.Warning(this + ": no child \"" + child + "\" to lay out."); return; }
        t.LocalPosition = new Vector2(x, t.LocalPosition.Y);
    }

    private void Size(string child, float x)
    {
        var box = Transform.Find(child)?.GameObject.GetComponent<BoxCollider>();
        if (box == null) { Log.Warning(this + ": no child \"" + child + "\" with a box collider to lay out."); return; }
        box.size = new Vector2(x, box.size.Y);
    }

    protected override void Start() => Context.Effects.StopParticles(GameObject, SplashParticles);

    public void Shake()
    {
        float now = (float)Time.Time;
        if (now - lastShake <= ShakeInterval) return;
        Context.Animations.SetTrigger(GameObject, "Shake");
        lastShake = now;
    }

    public void Splash() => Context.Effects.PlayParticles(GameObject, SplashParticles);
}
