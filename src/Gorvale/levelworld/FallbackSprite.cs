using Gorvale.Engine.Animation;
using Gorvale.Engine.Scenes;

namespace Gorvale.LevelWorld;

/// <summary>Vermin carry a plain sprite "Sprite" for when their skeleton is missing; it hides once the skeleton loads.</summary>
internal static class FallbackSprite
{
    public static void HideIfSkeleton(GameObject owner)
    {
        var skeleton = owner.GetComponentInChildren<SkeletonAnimator>();
        if (skeleton?.Skeleton != null) owner.Transform.Find("Sprite")?.GameObject.SetActive(false);
    }
}
