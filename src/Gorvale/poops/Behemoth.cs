using Gorvale.Engine.Physics;
using Gorvale.Services;

namespace Gorvale.Poops;

/// <summary>The huge heavy poop: flies straight through fragile planks, breaking them.</summary>
public class Behemoth : Poo
{
    public bool hitFragilePlank;

    public override void OnInitialization() => HeavyPoop.PassThroughFragilePlanks(this);

    public override void HandleTriggerEnter(Collider other)
    {
        if (!other.isTrigger || !other.CompareTag("Plank")) return;
        if (HeavyPoop.AnyFaster(rb, 0.1f)) Services.CameraImpulse.Fire(GameObject, "large");
        var plank = HeavyPoop.WholeFragilePlank(other);
        if (plank == null) return;
        hitFragilePlank = true;
        plank.Break();
        Services.Audio.PlaySFX("BreakableWood", 0f, 0f);
        Services.Platform.IncrementAchievement(AchievementIds.achievement_karate_skid, 1);
    }

    public override void HandleCollision(Collision collision)
    {
        if (collision.GameObject.CompareTag("Plank") && HeavyPoop.AnyFaster(rb, 0.1f))
            Services.CameraImpulse.Fire(GameObject, "large");
    }
}
