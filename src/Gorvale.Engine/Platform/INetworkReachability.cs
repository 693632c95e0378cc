namespace Gorvale.Engine.Platform;

/// <summary>
/// The device's internet reachability. Reading it never blocks: it returns the last answer the
/// operating system gave, which a service may refresh in the background.
/// </summary>
public interface INetworkReachability
{
    InternetReachability Reachability { get; }
}
