using System.Text;
using Gorvale.Kinds;

namespace Gorvale.Hints;

/// <summary>
/// The words a tutorial's text may use for what its level really holds, so the text never counts
/// poops the level does not have: "{Count}" the number of poops in words ("Three"), "{count}" the same
/// in small letters, "{s}" an "s" unless there is one, "{keys}" the card keys ("1, 2, 3"), and
/// "{kind:nutJob}" a kind's name as its record spells it.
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
        text = KindNames(text, kinds);
        return text.Replace("{Count}", char.ToUpperInvariant(count[0]) + count[1..], StringComparison.Ordinal)
            .Replace("{count}", count, StringComparison.Ordinal)
            .Replace("{s}", poops == 1 ? "" : "s", StringComparison.Ordinal)
            .Replace("{keys}", keys.ToString(), StringComparison.Ordinal);
    }

    private const string KindWord = "{kind:";

    private static string KindNames(string text, PoopKinds? kinds)
    {
        int at = text.IndexOf(KindWord, StringComparison.Ordinal);
        while (at >= 0)
        {
            int end = text.IndexOf('}', at);
            if (end < 0) break;
            string type = text[(at + KindWord.Length)..end];
            // A kind without a record or a name keeps its type's own word, which still reads.
            string name = Enum.TryParse<PooType>(type, out var t) && kinds?.Of(t) is { name.Length: > 0 } kind ? kind.name : type;
            text = text[..at] + name + text[(end + 1)..];
            at = text.IndexOf(KindWord, at + name.Length, StringComparison.Ordinal);
        }
        return text;
    }
}
