namespace Gorvale.Core;

/// <summary>The build environment read by the analytics and the level HUD.</summary>
public enum Environment { development = 0, beta = 1, production = 2 }
