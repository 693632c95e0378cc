namespace Gorvale.Engine.Input;

/// <summary>When a "Press" interaction performs, written "Press(behavior=N)" with N the value.</summary>
public enum PressBehavior
{
    /// <summary>Started and performed on the press, canceled on the release.</summary>
    PressOnly = 0,

    /// <summary>Started on the press, performed on the release.</summary>
    ReleaseOnly = 1,

    /// <summary>Started and performed on the press, performed again on the release.</summary>
    PressAndRelease = 2,
}
