using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.Content;
using Gorvale.LevelWorld;

namespace Gorvale.Poops;

/// <summary>
/// The twitchy poop: after its first fling it stays on the flinger's hand and can be caught in mid-air,
/// aimed in slow motion and flung once more; that release kills the rats and bats right around it.
/// </summary>
public class NutJob : Poo
{
    public const float ReleaseKillRadius = 0.5f;

    public bool deactivationOccurred;
    /// <summary>Shown while the power runs.</summary>
    [Setting] public GameObject? energyEffect;
    public GameController? gameController;

    private Action? _onTurned;

    /// <summary>Caught again in mid-air for a slow-motion second fling.</summary>
    public override int FlingsAllowed => 2;

    protected override void Start()
    {
        energyEffect?.SetActive(false);
        gameController = Context.Controller;
        usingPower = false;
    }

    public override void ActivatePower()
    {
        usingPower = true;
        _onTurned ??= OnTurned;
        Transform.TweenRotation(0f, 0.25f).SetEase(Ease.OutBack).OnComplete(_onTurned);
        GameContext.Of(World).Game?.SlowTime();
    }

    private void OnTurned()
    {
        if (IsDestroyed) return;
        if (!deactivationOccurred) energyEffect?.SetActive(true);
        powerPos = Transform.Position;
    }

    public override void DeactivatePower()
    {
        deactivationOccurred = true;
        GameContext.Of(World).Game?.SpeedUpTime();
        energyEffect?.SetActive(false);
        PowerKills.RatsAndBatsAround(World, Transform.Position, ReleaseKillRadius);
    }

    public override void HandleDisableUponIdle()
    {
        if (rb == null || usingPower) return;
        var v = rb.Velocity;
        float w = rb.AngularVelocity;
        if (!halted)
        {
            if (hasBeenFlung && !heldBySticky && (StillWithin(v, w, minVelocity) || CrawledToRest(v, w)))
            {
                MarkIdle();
                CloseMouth();
                if (flingCount == 1)
                {
                    // Never caught again: it gives up the flinger so the next poop can go.
                    gameController ??= Context.Controller;
                    if (gameController != null && gameController.GetActivePoop() == this)
                    {
                        gameController.RemovePoop();
                        gameController.SpawnNextPoop();
                    }
                    flingCount = 2;
                    DisableFling();
                }
                halted = true;
                HandInPoints();
                StartFliesOnce();
            }
        }
        else if (Stirred(v, w) && hasBeenFlung && !heldBySticky)
        {
            halted = false;
            poopManager?.RemovePoopFromIdle(GameObject);
        }
    }

    public override void HandleVerminTrigger(Engine.Physics.Collider other)
    {
        if (rb == null) return;
        var v = rb.Velocity;
        if (other.CompareTag("Vermin") && !usingPower && (MathF.Abs(v.X) > minVelocity || MathF.Abs(v.Y) > minVelocity) && other.Transform.Parent != null)
        {
            KillVermin(other.Transform.Parent.GameObject.GetComponent<Entity>(), 0.05f, counts: true);
        }
        if (other.CompareTag("Bug") && (MathF.Abs(v.X) > 0.1f || MathF.Abs(v.Y) > 0.1f) && !halted)
        {
            KillBug(other.GetComponent<Entity>(), 0.3f, counts: true);
        }
    }
}
