using Gorvale.Engine.Scenes;

namespace Gorvale.Flow;

/// <summary>Marks the canvas of "GlobalUI"; a second copy removes its object when created.</summary>
public sealed class GlobalCanvas : Component
{
    public static GlobalCanvas? instance;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed && instance.World == World)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
