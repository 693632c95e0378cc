using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.LevelWorld;

/// <summary>
/// A plain wooden plank: sizes its own box and its "Art" child to its length and thickness when it wakes,
/// so a level places one with a position, a rotation and these settings alone.
/// </summary>
public sealed class Plank : Component
{
    /// <summary>Metres along the board.</summary>
    [Setting] public float length = 2.5f;

    /// <summary>Metres across the board.</summary>
    [Setting] public float thickness = 0.25f;

    /// <summary>Stands on end: the box is thickness wide and length tall, the art turned a quarter.</summary>
    [Setting] public bool upright;

    protected override void Awake() => LayOut();

    public void LayOut()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.size = upright ? new Vector2(thickness, length) : new Vector2(length, thickness);
        else Log.Warning(this + ": no box collider to size.");
        var art = Transform.Find("Art");
        if (art?.GameObject.GetComponent<SpriteRenderer>() is not { } sprite)
        {
            Log.Warning(this + ": no child \"Art\" with a sprite to size.");
            return;
        }
        art.LocalRotation = upright ? 90f : 0f;
        sprite.size = new Vector2(length, thickness);
    }
}
