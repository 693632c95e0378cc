namespace Gorvale.LevelWorld;

/// <summary>What the outhouse needs from the act scene's manager.</summary>
public interface IActManager
{
    /// <summary>Set when the player skipped the scene and a level is already loading.</summary>
    bool levelLoading { get; }
}
