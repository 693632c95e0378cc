using Microsoft.Xna.Framework;

namespace Gorvale.Workshop;

/// <summary>
/// What makes a player's level a level of the workshop: its name, the scene name the game, the save slot,
/// replays and the map know it by, where its file and its proof live, and the room its pieces stand in.
/// </summary>
public static class WorkshopLevel
{
    public const string ScenePrefix = Gorvale.Core.GameManager.WorkshopScenePrefix;
    public const int MaxNameLength = 40;
    /// <summary>"&lt;data&gt;/levels": a player's levels and the ones received, one file each.</summary>
    public const string FolderName = "levels";
    public const string ProofSuffix = ".proof.json";

    /// <summary>The rig every workshop level stands on.</summary>
    public const string Rig = "rigs/level";

    /// <summary>
    /// Inside the level rig's walls, floor and ceiling: where a piece may stand. The editor keeps pieces
    /// in it and the loader refuses a file whose pieces are not.
    /// </summary>
    public static readonly Vector2 RoomMin = new(0f, 0.5f), RoomMax = new(16f, 9.05f);

    /// <summary>The scene name of the workshop level <paramref name="name"/>: never a shipped level's name.</summary>
    public static string SceneName(string name) => ScenePrefix + name;

    /// <summary>The level name of a workshop scene name, or null when it is not one.</summary>
    public static string? NameOfScene(string? scene) =>
        scene != null && scene.StartsWith(ScenePrefix, StringComparison.Ordinal) && NameProblem(scene[ScenePrefix.Length..]) == null
            ? scene[ScenePrefix.Length..] : null;

    public static bool IsWorkshopScene(string? scene) => NameOfScene(scene) != null;

    public static bool IsValidName(string? name) => NameProblem(name) == null;

    /// <summary>Why <paramref name="name"/> cannot name a level (letters, digits, spaces, '-' and '_', 1 to 40 of them), or null when it can.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a level needs a name";
        if (name.Length > MaxNameLength) return "a level's name is at most " + MaxNameLength + " characters (this one has " + name.Length + ")";
        if (name.Trim().Length != name.Length) return "a level's name may not start or end with a space";
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c is not (' ' or '-' or '_'))
                return "a level's name may hold only letters, digits, spaces, '-' and '_' (not '" + (char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString()) + "')";
        return null;
    }

    /// <summary>The file of level <paramref name="name"/> in <paramref name="folder"/>; the name must be valid.</summary>
    public static string FileOf(string folder, string name)
    {
        if (NameProblem(name) is { } problem) throw new ArgumentException(problem, nameof(name));
        return Path.Combine(folder, name + ".json");
    }

    /// <summary>The proof beside a level file ("NAME.json" has "NAME.proof.json").</summary>
    public static string ProofOf(string levelFile) =>
        Path.Combine(Path.GetDirectoryName(levelFile) ?? "", Path.GetFileNameWithoutExtension(levelFile) + ProofSuffix);

    /// <summary>Whether a file of the levels folder is a level (not a proof, not some other file).</summary>
    public static bool IsLevelFileName(string fileName) =>
        fileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && !fileName.EndsWith(ProofSuffix, StringComparison.OrdinalIgnoreCase);
}
