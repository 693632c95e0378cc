namespace Gorvale.Core;

/// <summary>What drives the flinger while a recorded play is watched.</summary>
public interface IReplaySource
{
    /// <summary>The decisions the play made after this frame's physics.</summary>
    void AfterPhysics();
}
