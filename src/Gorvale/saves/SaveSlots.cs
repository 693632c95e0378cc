using System.Globalization;

namespace Gorvale.Saves;

/// <summary>Choosing the most recently written slot.</summary>
public static class SaveSlots
{
    /// <summary>Nothing written before this counts as a save.</summary>
    public static readonly DateTime Epoch = new(2000, 1, 1, 0, 0, 0);

    /// <summary>
    /// Index in <paramref name="slots"/> of the most recently written slot, or -1 when none has a save.
    /// Equal times go to the earlier slot; <paramref name="lastWriteTime"/> gives "" for no save.
    /// </summary>
    public static int MostRecent(IReadOnlyList<string> slots, Func<string, string> lastWriteTime)
    {
        var best = Epoch;
        int bestIndex = -1;
        for (int i = 0; i < slots.Count; i++)
        {
            string text = lastWriteTime(slots[i]);
            if (text.Length == 0) continue;
            if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var time)) continue;
            if (time > best)
            {
                best = time;
                bestIndex = i;
            }
        }
        return bestIndex;
    }
}
