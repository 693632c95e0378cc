using Gorvale.Engine.Platform;

namespace Gorvale.Core;

/// <summary>
/// What each award word means, said once: the first time a word shows on the victory panel it comes
/// with its line; after that the word alone. Which words were explained is kept in the stored settings,
/// since it is the player's own knowledge rather than a save slot's progress.
/// </summary>
public static class AwardNotes
{
    /// <summary>Stored settings key: the explained words, separated by <see cref="Separator"/>.</summary>
    public const string SettingsKey = "AwardsExplained";
    public const char Separator = '|';

    private static readonly Dictionary<string, string> Notes = new(StringComparer.Ordinal)
    {
        ["TRIPLE DUNK!"] = "three poops in the bucket",
        ["TWINS!"] = "two poops in the bucket",
        ["DUNKER!"] = "a poop in the bucket",
        ["EXTERMINATOR!"] = "a rat or bat squashed",
        ["FLY SWATTER!"] = "two flies swatted",
        ["BOING!"] = "five bounces off planks",
        ["VELOSHITY"] = "a fling at full pull",
        ["CHILLI CON CARNE"] = "three flings within a second",
        ["POSTMORTEM"] = "rolled into the bucket after stopping",
        ["Constipated"] = "a whole minute without a fling",
    };

    /// <summary>The line for <paramref name="award"/>, or "" for a word without one.</summary>
    public static string Of(string award) => Notes.TryGetValue(award, out var note) ? note : "";

    /// <summary>The line for <paramref name="award"/> if it was never explained, marking it explained; "" otherwise.</summary>
    public static string FirstTime(SettingsStore settings, string award)
    {
        string note = Of(award);
        if (note.Length == 0) return "";
        string seen = settings.GetString(SettingsKey, "");
        foreach (var word in seen.Split(Separator))
            if (word == award) return "";
        settings.SetString(SettingsKey, seen.Length == 0 ? award : seen + Separator + award);
        return note;
    }
}
