using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Services;

/// <summary>Stand-in until camera shakes exist: logs the first shake of each kind (the pull shake fires every frame).</summary>
public sealed class LoggingCameraImpulse : ICameraImpulse
{
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public void Fire(GameObject source, string impulse)
    {
        if (_seen.Add(impulse)) Log.Info("camera: impulse " + impulse + " from " + source.Name);
    }
}
