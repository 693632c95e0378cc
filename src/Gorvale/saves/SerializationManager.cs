using Gorvale.Engine.Platform;

namespace Gorvale.Saves;

/// <summary>The local save files of the persistent data folder; see <see cref="SaveFolder"/>.</summary>
public static class SerializationManager
{
    private static SaveFolder? _folder;

    /// <summary>The data folder's saves. The host sets it from its data folder; unset, the platform's default folder.</summary>
    public static SaveFolder Folder
    {
        get => _folder ??= new SaveFolder(DataFolder.Resolve(null));
        set => _folder = value;
    }

    public static bool LocalSave(string saveName, SaveData saveData) => Folder.LocalSave(saveName, saveData);

    public static bool LocalLoad(string saveName, SaveData saveData) => Folder.LocalLoad(saveName, saveData);

    public static bool LocalDelete(string saveName) => Folder.LocalDelete(saveName);

    public static string GetLastWriteTime(string saveName) => Folder.GetLastWriteTime(saveName);
}
