using System.Text;
using Gorvale.Kinds;

namespace Gorvale.Hints;

/// <summary>
/// The words a tutorial's text may use for what its level really holds, so the text never counts
/// poops the level does not have: "{Count}" the number of poops in words ("Three"), "{count}" the same
/// in small letters, "{s}" an "s" unless there is one, "{keys}" the card keys ("1, 2, 3").
/// </summary>
public static class TutorialText
{
    private static readonly string[] Numbers = { "no", "one", "two", "three", "four", "five", "six" };

    public static bool HasWords(string text) => text.Contains('{');

    public static string Fill(string text, int poops, PoopKinds? kinds)
    {
        if (!HasWords(text)) return text;
        string count = poops >= 0 && poops < Numbers.Length ? Numbers[poops] : poops.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var keys = new StringBuilder();
        for (int i = 1; i <= poops; i++) keys.Append(i == 1 ? "" : ", ").Append(i);
        return text.Replace("{Count}", char.ToUpperInvariant(count[0]) + count[1..], StringComparison.Ordinal)
            .Replace("{count}", count, StringComparison.Ordinal)
            .Replace("{s}", poops == 1 ? "" : "s", StringComparison.Ordinal)
            .Replace("{keys}", keys.ToString(), StringComparison.Ordinal);
    }
}
