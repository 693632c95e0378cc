using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Saves;

/// <summary>Signs in from the button on this object, letting the services ask again, and loads the cloud copy.</summary>
public sealed class PlayServiceSignIn : ButtonHandler
{
    public override void Click()
    {
        if (GameContext.Of(World).ProfileManager is { } profiles) profiles.SignIntoPlayServiceAndLoadCloudSaveData(1);
    }
}
