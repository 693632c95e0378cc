namespace Gorvale.Flow;

/// <summary>Where a scene change stands: idle, covering, unloading, loading (transition camera on), uncovering.</summary>
public enum SceneChangePhase
{
    Idle,
    Covering,
    Unloading,
    Loading,
    Uncovering,
}
