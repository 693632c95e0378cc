using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Fx;
using Gorvale.Services;
using Microsoft.Xna.Framework;

namespace Gorvale.LevelWorld;

/// <summary>
/// What rats and bats have in common: they slow down with the level's slow motion, and when killed they
/// pop once, count towards the exterminator achievement and leave their remains to fall.
/// </summary>
public abstract class Vermin : Component
{
    [Setting] public Animations? animations;
    [Setting] public GameObject? explosionFX;
    [Setting] public string die = "Die";
    public Rigidbody? rb;
    public Entity? entity;
    public bool popped;

    private readonly Action<float> _onTimeScale;

    protected Vermin() => _onTimeScale = OnTimeScale;

    protected override void OnEnable()
    {
        GameContext.Of(World).SlowMotion.Changed += _onTimeScale;
        OnTimeScale(GameContext.Of(World).SlowMotion.Factor);
    }

    protected override void OnDisable() => GameContext.Of(World).SlowMotion.Changed -= _onTimeScale;

    /// <summary>Sets the moving speed for slow-motion factor <paramref name="factor"/> (1 at full speed).</summary>
    protected abstract void ScaleSpeed(float factor);

    private void OnTimeScale(float value)
    {
        float scale = GameContext.Of(World).SlowMotion.Factor;
        ScaleSpeed(scale);
        var skeleton = animations?.skeletonAnimation;
        if (skeleton != null) skeleton.timeScale = scale;
    }

    protected void Die()
    {
        if (popped) return;
        explosionFX?.SetActive(true);
        animations?.SetAnimation(die, false, 1f, 0);
        if (rb != null) rb.Velocity = Vector2.Zero;
        GameContext.Of(World).Platform.IncrementAchievement(AchievementIds.achievement_exterminator, 1);
        popped = true;
        VerminRemains.Begin(GameObject, rb, explosionFX);
    }
}
