namespace Gorvale.Workshop;

/// <summary>
/// The player's workshop levels on disk, "&lt;data&gt;/levels/NAME.json" with each one's proof beside it:
/// listed, saved, exported and made playable. Every file operation runs on the disk worker; each answer
/// comes on the game thread.
/// </summary>
public interface IWorkshopShelf
{
    /// <summary>"&lt;data&gt;/levels".</summary>
    string Folder { get; }

    /// <summary>"&lt;data&gt;/exports", where exported levels go to be sent on.</summary>
    string Exports { get; }

    /// <summary>
    /// Every file of the folder that could be a level, each read through the validating loader: a level
    /// that reads is listed with its title, proven and published; one that does not is an entry with its
    /// one-line <see cref="WorkshopEntry.Error"/>, and the rest are listed all the same.
    /// </summary>
    void List(Action<IReadOnlyList<WorkshopEntry>> then);

    /// <summary>Writes level <paramref name="name"/>'s JSON atomically as the player's own; the answer is null, or why it was not written.</summary>
    void Save(string name, string json, Action<string?> then);

    /// <summary>
    /// Copies level <paramref name="name"/> and its proof (when it proves the level as it is now) into
    /// <see cref="Exports"/>; the answer is the level file written, or null and why not.
    /// </summary>
    void Export(string name, Action<string?, string?> then);

    /// <summary>
    /// Reads and checks the level file at <paramref name="file"/> and makes its scene name load it through
    /// the scene loader; the answer is its entry (with <see cref="WorkshopEntry.Error"/> set when it is not
    /// a level, and then nothing is registered).
    /// </summary>
    void Register(string file, Action<WorkshopEntry> then);
}
