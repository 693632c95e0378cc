namespace Gorvale.Services;

/// <summary>The saved games of the game services: one per save slot, by name.</summary>
public interface ICloudSaves
{
    /// <summary>Opens (or creates) a saved game; a conflict calls <paramref name="onConflict"/> first, with both versions' data.</summary>
    void OpenManual(string name, CloudReadSource source, CloudConflictCallback onConflict, Action<CloudRequestStatus, CloudSave?> completed);

    /// <summary>Opens a saved game and settles any conflict itself (the stored version wins).</summary>
    void OpenAutomatic(string name, CloudReadSource source, Action<CloudRequestStatus, CloudSave?> completed);

    void ReadData(CloudSave save, Action<CloudRequestStatus, byte[]> completed);

    /// <summary>
    /// Replaces the content; the metadata is left as it is. When the stored version is no longer the one
    /// <paramref name="save"/> was opened at, nothing is written and the completion brings
    /// <see cref="CloudRequestStatus.Conflict"/> with the stored version, to be merged and committed again.
    /// </summary>
    void Commit(CloudSave save, byte[] data, Action<CloudRequestStatus, CloudSave?> completed);

    /// <summary>Keeps a copy of a version that cannot be read as a save, before anything replaces it.</summary>
    void KeepAside(CloudSave save) { }

    /// <summary>Deletes it; nothing reports back.</summary>
    void Delete(CloudSave save);
}
