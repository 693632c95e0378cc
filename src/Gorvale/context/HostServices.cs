using Gorvale.Engine.Diagnostics;
using Gorvale.Saves;

namespace Gorvale.Context;

/// <summary>
/// What the host owns and hands to a world's <see cref="GameContext"/> when it builds it; the context
/// keeps these read-only for the world's life.
/// </summary>
public sealed class HostServices
{
    /// <summary>The local save files.</summary>
    public required SaveFolder SaveFolder { get; init; }

    /// <summary>True for the world the desktop host runs; only its managers fill the static <c>instance</c> fields and raise the static events.</summary>
    public bool IsHostWorld { get; init; }

    /// <summary>The cloud folder the host was given (--cloud-dir); null means GORVALE_CLOUD_DIR or "cloud" in the data folder.</summary>
    public string? CloudDirectory { get; init; }

    /// <summary>Answers the sign-in prompt without showing it (headless and scripted runs); null shows the prompt.</summary>
    public bool? PromptAutoAnswer { get; init; }

    /// <summary>Proves a won play by playing it back before it is entered as a best; null enters bests unchecked (tests, and unattended runs not asked to check).</summary>
    public Gorvale.Core.IPlayCheck? PlayCheck { get; init; }

    /// <summary>Quits the application; by default it only logs.</summary>
    public Action Quit { get; init; } = () => Log.Info("application: Quit");
}
