using Gorvale.Engine.Scenes;

namespace Gorvale.Fx;

/// <summary>Camera shakes. <paramref name="impulse"/> names the source: "light", "medium", "large", "rumble", "pull".</summary>
public interface ICameraImpulse
{
    void Fire(GameObject source, string impulse);
}
