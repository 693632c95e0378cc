namespace Gorvale.Engine.Input;

public enum InputActionType
{
    /// <summary>Follows the most actuated bound control; started when it leaves rest, performed on each change, canceled back at rest.</summary>
    Value,

    /// <summary>Follows the most actuated bound control; started and performed when it crosses the press point, canceled when it falls back.</summary>
    Button,

    /// <summary>Every change of every bound control is performed at once, without choosing among bindings.</summary>
    PassThrough,
}
