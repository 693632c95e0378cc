using Gorvale.Core;
using Gorvale.Kinds;

namespace Gorvale.Core;

/// <summary>
/// The saved snapshot of the progress, the same record locally and in the cloud. Created empty with
/// three empty lists. The JSON text of it is written and read by <see cref="SaveDataJson"/>.
/// Entries this build cannot use (a key it does not know, a value of the wrong kind, a level or kind it
/// does not have) keep their own text in <c>raw</c> and are written back unchanged, so nothing a player
/// or a repair tool could still recover is dropped.
/// </summary>
public sealed class SaveData
{
    public bool tutorialWatched;
    /// <summary>One entry per outfit of the catalogue, in catalogue order.</summary>
    public List<Cosmetic> cosmetics = new();
    /// <summary>One entry per poop kind, in the game state's order.</summary>
    public List<Poop> poops = new();
    /// <summary>One entry per level, in the game state's order.</summary>
    public List<Level> levels = new();
    /// <summary>Top-level members of the file this build does not know, by key, with their JSON text; written after the known keys.</summary>
    public List<KeyValuePair<string, string>> otherMembers = new();

    /// <summary>
    /// Whether the better of two bests has a kept play behind it: the higher one's mark goes with it, and of two
    /// equal bests one shown by a play is enough.
    /// </summary>
    public static bool ReplayedOfBest(int mine, bool mineReplayed, int other, bool otherReplayed) =>
        mine > other ? mineReplayed : other > mine ? otherReplayed : mineReplayed || otherReplayed;

    /// <summary>What every kind of entry carries besides its fields.</summary>
    public abstract class Entry
    {
        /// <summary>The entry's text as read, when it held something this build does not know; written back as it is.</summary>
        public string? raw;
        /// <summary>The entry could not be read as this kind (not an object, or no readable name): it is kept, never merged.</summary>
        public bool damaged;
    }

    public sealed class Level : Entry
    {
        public string levelSceneName = "";
        /// <summary>Best points; 0 means never finished. Spelled with a lower-case s in the file.</summary>
        public int highscore;
        /// <summary>The best was entered from a kept play; absent in saves made before plays were kept, whose bests show as such.</summary>
        public bool replayed;
        public int stars;
        public bool locked;
        /// <summary>In-level badges earned; may be absent in old or hand-made files.</summary>
        public List<string>? achievements = new();
    }

    public sealed class Poop : Entry
    {
        /// <summary>Stored as its integer value.</summary>
        public PooType pooType;
        public string cosmetic = "";
        public bool unlocked;
    }

    public sealed class Cosmetic : Entry
    {
        public bool purchased;
        public bool unlocked;
        public string name = "";
    }
}
