using Gorvale.Core;

namespace Gorvale.Saves;

/// <summary>
/// The saved snapshot of the progress, the same record locally and in the cloud. Created empty with
/// three empty lists. The JSON text of it is written and read by <see cref="SaveDataJson"/>.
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

    public sealed class Level
    {
        public string levelSceneName = "";
        /// <summary>Best points; 0 means never finished. Spelled with a lower-case s in the file.</summary>
        public int highscore;
        public int stars;
        public bool locked;
        /// <summary>In-level badges earned; may be absent in old or hand-made files.</summary>
        public List<string>? achievements = new();
    }

    public sealed class Poop
    {
        /// <summary>Stored as its integer value.</summary>
        public PooType pooType;
        public string cosmetic = "";
        public bool unlocked;
    }

    public sealed class Cosmetic
    {
        public bool purchased;
        public bool unlocked;
        public string name = "";
    }
}
