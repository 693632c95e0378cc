namespace Gorvale.Services;

/// <summary>The saved games of the game services: one per save slot, by name.</summary>
public interface ICloudSaves
{
    /// <summary>Opens (or creates) a saved game; a conflict calls <paramref name="onConflict"/> first, with both versions' data.</summary>
    void OpenManual(string name, CloudReadSource source, CloudConflictCallback onConflict, Action<CloudRequestStatus, CloudSave?> completed);

    /// <summary>Opens a saved game and settles any conflict itself (the stored version wins).</summary>
    void OpenAutomatic(string name, CloudReadSource source, Action<CloudRequestStatus, CloudSave?> completed);

    void ReadData(CloudSave save, Action<CloudRequestStatus, byte[]> completed);

    /// <summary>Replaces the content; the metadata is left as it is.</summary>
    void Commit(CloudSave save, byte[] data, Action<CloudRequestStatus, CloudSave?> completed);

    /// <summary>Deletes it; nothing reports back.</summary>
    void Delete(CloudSave save);
}
