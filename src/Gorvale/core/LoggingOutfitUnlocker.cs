using Gorvale.Engine.Diagnostics;

namespace Gorvale.Core;

/// <summary>Stand-in until the outfit drop exists: logs the call, drops nothing.</summary>
public sealed class LoggingOutfitUnlocker : IOutfitUnlocker
{
    public void UnlockRandomCosmetic() => Log.Info("outfits: UnlockRandomCosmetic");
}
