namespace Gorvale.Engine.Input;

/// <summary>
/// Rolls the devices and runs every enabled action, once per frame before components update.
/// Actions run in asset creation order, then map and action order; each action looks at its bindings in order.
/// </summary>
public sealed class InputSystem
{
    private readonly List<InputAction> _enabled = new();
    private readonly HashSet<string> _warned = new();
    private InputAction[] _running = new InputAction[16];
    private int _nextAssetSerial;

    public InputSystem() : this(new InputDevices())
    {
    }

    public InputSystem(InputDevices devices)
    {
        Devices = devices;
    }

    public InputDevices Devices { get; }

    /// <summary>Counts updates; "this frame" in action queries means the latest update.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Where warnings go (each text once per system). Defaults to standard error.</summary>
    public Action<string> Warning { get; set; } = message => Console.Error.WriteLine("[input] " + message);

    /// <summary>Where failures of callbacks go. Defaults to standard error.</summary>
    public Action<string> Error { get; set; } = message => Console.Error.WriteLine("[input] " + message);

    public void Update()
    {
        FrameCount++;
        Devices.Update();
        var count = _enabled.Count;
        if (_running.Length < count)
        {
            _running = new InputAction[Math.Max(count, _running.Length * 2)];
        }
        // A callback may enable or disable actions; this frame runs the set as it was at its start.
        _enabled.CopyTo(_running);
        for (var i = 0; i < count; i++)
        {
            var action = _running[i];
            _running[i] = null!;
            if (action.Enabled)
            {
                action.Process();
            }
        }
    }

    internal int NextAssetSerial() => _nextAssetSerial++;

    internal void WarnOnce(string message)
    {
        if (_warned.Add(message))
        {
            Warning(message);
        }
    }

    internal void Register(InputAction action)
    {
        var index = _enabled.BinarySearch(action, InputActionOrder.Instance);
        if (index < 0)
        {
            _enabled.Insert(~index, action);
        }
    }

    internal void Unregister(InputAction action) => _enabled.Remove(action);

    private sealed class InputActionOrder : IComparer<InputAction>
    {
        public static readonly InputActionOrder Instance = new();

        public int Compare(InputAction? x, InputAction? y) => x!.Order.CompareTo(y!.Order);
    }
}
