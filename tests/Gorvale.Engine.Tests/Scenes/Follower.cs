using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Tests.Scenes;

/// <summary>A component with a collaborator it cannot work without and one it reaches through an interface.</summary>
public sealed class Follower : Component
{
    [Setting(Required = true)] public Transform? target;
    [Setting] public IUpdatable? ticker;
}
