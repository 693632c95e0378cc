namespace Gorvale.Core;

/// <summary>Whatever knows the build environment (the analytics service); the level HUD asks it before offering the rating panel.</summary>
public interface IEnvironmentSource
{
    Environment environment { get; }
}
