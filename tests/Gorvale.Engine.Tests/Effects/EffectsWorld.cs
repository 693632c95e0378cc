using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Tests.Effects;

/// <summary>A world with no content files, stepped by hand.</summary>
internal static class EffectsWorld
{
    public static World Create(int seed = 1) =>
        new(new ContentLibrary(Path.Combine(Path.GetTempPath(), "gorvale-effects-tests")), seed);

    /// <summary>Runs whole frames of <paramref name="dt"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public static void Run(World world, float seconds, float dt = 0.02f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) world.Frame(dt);
    }
}
