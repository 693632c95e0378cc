using Gorvale.Context;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.LevelWorld;

/// <summary>A push button that poops press; it counts the poops on it, not the presses.</summary>
public class MechanismTrigger : Component, ITriggerHandler
{
    /// <summary>The visible cap that moves when pressed.</summary>
    [Setting] public GameObject? buttonTrigger;
    /// <summary>True: the door closes again when the last poop leaves. False: the first press latches.</summary>
    [Setting] public bool requiresHold;
    public int collidingPoops;

    public event Action<bool>? ButtonStateChanged;

    private bool IsPressingPoop(Collider c) =>
        GameContext.Of(World).PoopKinds.WithTag(c.Tag) is { pressesButtons: true };

    public void OnTriggerEnter(Collider other)
    {
        if (!IsPressingPoop(other)) return;
        ButtonStateChanged?.Invoke(true);
        GameContext.Of(World).Audio.PlaySFX("ButtonPress", 0f, 0f);
        collidingPoops += 1;
        MoveCap(-0.1f);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsPressingPoop(other)) return;
        collidingPoops -= 1;
        if (collidingPoops == 0 && requiresHold)
        {
            MoveCap(0f);
            ButtonStateChanged?.Invoke(false);
        }
    }

    private void MoveCap(float x)
    {
        if (buttonTrigger == null) return;
        var cap = buttonTrigger.Transform;
        cap.TweenLocalPosition(new Vector2(x, cap.LocalPosition.Y), 0.25f).SetEase(Ease.OutBack);
    }
}
