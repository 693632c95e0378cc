using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Input;

/// <summary>
/// One readable part of a device: a button, a position, a scroll. The value is the one of the
/// latest <see cref="InputSystem.Update"/>; the previous value is the one of the update before.
/// </summary>
public sealed class InputControl
{
    /// <summary>A button is pressed at or above this actuation.</summary>
    public const float PressPoint = 0.5f;

    internal InputControl(InputDevice device, string path, InputControlKind kind, string? usage)
    {
        Device = device;
        Path = path;
        Kind = kind;
        Usage = usage;
        FullPath = "<" + device.Layout + ">/" + path;
    }

    public InputDevice Device { get; }

    /// <summary>Path inside the device, e.g. "touch0/position".</summary>
    public string Path { get; }

    /// <summary>Path with its device, e.g. "&lt;Touchscreen&gt;/touch0/position".</summary>
    public string FullPath { get; }

    public InputControlKind Kind { get; }

    /// <summary>What the control is used for ("Submit", "Cancel"), matched by "{Usage}" in a path.</summary>
    public string? Usage { get; }

    public Vector2 Value { get; private set; }

    public Vector2 PreviousValue { get; private set; }

    public float Actuation => ActuationOf(Value, Kind);

    public bool IsPressed => Actuation >= PressPoint;

    public bool WasPressedThisFrame => IsPressed && ActuationOf(PreviousValue, Kind) < PressPoint;

    public bool WasReleasedThisFrame => !IsPressed && ActuationOf(PreviousValue, Kind) >= PressPoint;

    public override string ToString() => FullPath;

    internal static float ActuationOf(Vector2 value, InputControlKind kind) =>
        kind == InputControlKind.Vector2 ? value.Length() : MathF.Abs(value.X);

    /// <summary>Every control of a device is committed once per update, so the previous value is always one update old.</summary>
    internal void Commit(Vector2 value)
    {
        bool wasChanging = PreviousValue != Value;
        PreviousValue = Value;
        Value = value;
        bool changing = PreviousValue != value;
        if (changing != wasChanging) Device.ChangingControls += changing ? 1 : -1;
    }

    internal void Commit(bool pressed) => Commit(new Vector2(pressed ? 1f : 0f, 0f));
}
