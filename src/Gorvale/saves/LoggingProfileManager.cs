using Gorvale.Engine.Diagnostics;

namespace Gorvale.Saves;

/// <summary>Stand-in until the profiles exist: logs the save request, writes nothing.</summary>
public sealed class LoggingProfileManager : IProfileManager
{
    public void SaveToCloud() => Log.Info("profiles: SaveToCloud");
}
