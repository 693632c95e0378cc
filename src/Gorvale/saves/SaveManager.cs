using Gorvale.Engine.Scenes;

namespace Gorvale.Saves;

/// <summary>An older save entry point kept for panels that still carry it; saving goes through <see cref="ProfileManager"/>.</summary>
public sealed class SaveManager : Component
{
    public static SaveManager? instance;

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

    /// <summary>Does nothing: saving is the profile manager's.</summary>
    public void Save() { }

    /// <summary>Does nothing: loading is the profile manager's.</summary>
    public void Load() { }
}
