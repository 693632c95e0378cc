using Gorvale.Engine.Tweening;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Animation;

public enum TriggerMotion
{
    /// <summary>Shakes the position by <see cref="TriggerClip.amount"/>.x metres and comes back.</summary>
    Shake,
    /// <summary>Moves to <see cref="TriggerClip.amount"/> (local position).</summary>
    MoveTo,
    /// <summary>Scales to <see cref="TriggerClip.amount"/>.</summary>
    ScaleTo,
    /// <summary>Scales up by <see cref="TriggerClip.amount"/> and back (a pop).</summary>
    Punch,
    /// <summary>Turns to <see cref="TriggerClip.amount"/>.x degrees.</summary>
    RotateTo,
}

/// <summary>One named motion of a <see cref="TriggerAnimator"/>.</summary>
public sealed class TriggerClip
{
    [Setting] public string trigger { get; set; } = "";
    [Setting] public TriggerMotion motion { get; set; }
    [Setting] public Vector2 amount { get; set; }
    [Setting] public float duration { get; set; } = 0.3f;
    [Setting] public Ease ease { get; set; } = Ease.OutCubic;
    /// <summary>Set a skeleton animation too when the trigger fires, if the object has one.</summary>
    [Setting] public string? animation { get; set; }
}
