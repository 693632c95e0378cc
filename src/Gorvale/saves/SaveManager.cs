using Gorvale.Context;
using Gorvale.Engine.Scenes;

namespace Gorvale.Saves;

/// <summary>An older save entry point kept for panels that still carry it; saving goes through <see cref="ProfileManager"/>.</summary>
public sealed class SaveManager : PersistentManager<SaveManager>
{
    /// <summary>Does nothing: saving is the profile manager's.</summary>
    public void Save() { }

    /// <summary>Does nothing: loading is the profile manager's.</summary>
    public void Load() { }
}
