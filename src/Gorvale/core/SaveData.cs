namespace Gorvale.Core;

/// <summary>
/// The saved snapshot of the progress: what <see cref="GameManager"/> writes and merges.
/// Only the fields the game state reads; file and cloud handling live with the saves.
/// </summary>
public sealed class SaveData
{
    public bool tutorialWatched;
    public List<Cosmetic> cosmetics = new();
    public List<Poop> poops = new();
    public List<Level> levels = new();

    public sealed class Level
    {
        public string levelSceneName = "";
        public int highscore;
        public int stars;
        public bool locked;
        public List<string>? achievements = new();
    }

    public sealed class Poop
    {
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
