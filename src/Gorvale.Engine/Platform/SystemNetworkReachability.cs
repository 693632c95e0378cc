using System.Net.NetworkInformation;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Engine.Platform;

/// <summary>
/// Asks the operating system for network availability on a pool thread every few seconds and when
/// the system reports a change, so the game thread only ever reads the last answer. The desktop has no
/// carrier networks: any available interface that is up and not a loopback or tunnel counts as a local network.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability, IDisposable
{
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(5);

    private readonly Func<bool> _probe;
    private readonly Timer _timer;
    private int _state = (int)InternetReachability.NotReachable;
    private int _probing;
    private bool _warned;

    public SystemNetworkReachability() : this(IsNetworkUp, DefaultInterval) { }

    /// <param name="probe">the blocking question to the system; run off the calling thread</param>
    public SystemNetworkReachability(Func<bool> probe, TimeSpan interval)
    {
        _probe = probe;
        _timer = new Timer(_ => Refresh(), null, TimeSpan.Zero, interval);
        try { NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged; }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException) { }
    }

    public InternetReachability Reachability => (InternetReachability)Volatile.Read(ref _state);

    /// <summary>Asks the system now, on the calling thread; the timer calls it on a pool thread.</summary>
    public void Refresh()
    {
        if (Interlocked.Exchange(ref _probing, 1) == 1) return;
        try
        {
            bool up;
            try { up = _probe(); }
            catch (Exception e)
            {
                if (!_warned) Log.Warning("network: the system's network state cannot be read (" + e.Message + "); the device counts as offline.");
                _warned = true;
                up = false;
            }
            Volatile.Write(ref _state, (int)(up ? InternetReachability.ReachableViaLocalAreaNetwork : InternetReachability.NotReachable));
        }
        finally { Volatile.Write(ref _probing, 0); }
    }

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => ThreadPool.QueueUserWorkItem(_ => Refresh());

    public static bool IsNetworkUp()
    {
        if (!NetworkInterface.GetIsNetworkAvailable()) return false;
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        _timer.Dispose();
        try { NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged; }
        catch (Exception e) when (e is PlatformNotSupportedException or NetworkInformationException) { }
    }
}
