namespace Gorvale.Engine.Input;

/// <summary>One finger slot of the touch screen: "touch0", "touch1", ...</summary>
public sealed class TouchControl
{
    internal TouchControl(int index, InputControl position, InputControl delta, InputControl press)
    {
        Index = index;
        Position = position;
        Delta = delta;
        Press = press;
    }

    public int Index { get; }

    /// <summary>Screen pixels; keeps the last position after the finger lifts.</summary>
    public InputControl Position { get; }

    public InputControl Delta { get; }

    public InputControl Press { get; }
}
