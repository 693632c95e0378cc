namespace Gorvale;

/// <summary>Marks the game's assembly so the host can register its component types.</summary>
public static class GameAssembly { }
