namespace Gorvale.Engine.Platform;

/// <summary>A reachability that says what it is told: the stand-in of tests and of worlds no host built.</summary>
public sealed class FixedReachability : INetworkReachability
{
    public FixedReachability(InternetReachability reachability = InternetReachability.ReachableViaLocalAreaNetwork) { Reachability = reachability; }

    public InternetReachability Reachability { get; set; }
}
