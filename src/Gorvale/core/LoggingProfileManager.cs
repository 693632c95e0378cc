using Gorvale.Engine.Diagnostics;

namespace Gorvale.Core;

/// <summary>Stand-in until the profiles exist: logs the save request, writes nothing.</summary>
public sealed class LoggingProfileManager : IProfileManager
{
    public void SaveToCloud() => Log.Info("profiles: SaveToCloud");
}
