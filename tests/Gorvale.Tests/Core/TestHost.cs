using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Saves;

namespace Gorvale.Tests.Core;

/// <summary>
/// Builds a test world's game context as the desktop host would, with stand-ins for what a host owns:
/// saves in a folder of their own under the temporary folder unless the test gives one.
/// </summary>
public static class TestHost
{
    public static GameContext Build(World world, SaveFolder? saves = null, string? cloudDirectory = null, bool? promptAutoAnswer = null, Action? quit = null, bool isHostWorld = false, Gorvale.Core.IPlayCheck? playCheck = null)
    {
        var folder = saves ?? new SaveFolder(Path.Combine(Path.GetTempPath(), "gorvale-world-" + Guid.NewGuid().ToString("N")));
        var host = quit == null
            ? new HostServices { SaveFolder = folder, IsHostWorld = isHostWorld, CloudDirectory = cloudDirectory, PromptAutoAnswer = promptAutoAnswer, PlayCheck = playCheck }
            : new HostServices { SaveFolder = folder, IsHostWorld = isHostWorld, CloudDirectory = cloudDirectory, PromptAutoAnswer = promptAutoAnswer, Quit = quit, PlayCheck = playCheck };
        return GameContext.Build(world, host);
    }
}
