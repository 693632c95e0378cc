using Gorvale.Engine.Scenes;

namespace Gorvale.Flow;

/// <summary>Keeps its object (and its root) alive across scene unloads, from its first frame.</summary>
public sealed class DontDestroy : Component
{
    protected override void Start()
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        World.DontDestroyOnLoad(GameObject);
    }
}
