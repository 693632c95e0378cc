namespace Gorvale.Tests.Core;

/// <summary>Tests that use the game's class-wide state (the GameManager instance, queue and UI events) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game statics";
}
