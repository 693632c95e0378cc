namespace Gorvale.Services;

/// <summary>Slot names become file names: plain names only, never a path.</summary>
public static class SaveSlotName
{
    public const int MaxLength = 64;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxLength) return false;
        if (name != name.Trim() || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        // Separators of every platform, not just this one: a save copied between machines keeps its name.
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' || char.IsControl(c)) return false;
        }
        return true;
    }
}
