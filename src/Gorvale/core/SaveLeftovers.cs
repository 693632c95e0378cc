using Gorvale.Engine.Diagnostics;

namespace Gorvale.Core;

/// <summary>
/// The entries of loaded saves that the game state could not take in (a level or kind it does not
/// have, a key it does not know): kept, each once, and written back with every save so that a player
/// or a tool can still recover them.
/// </summary>
public sealed class SaveLeftovers
{
    private readonly List<SaveData.Entry> _entries = new();
    private readonly HashSet<string> _texts = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, string>> _members = new();

    public int Count => _entries.Count + _members.Count;

    public void Clear()
    {
        _entries.Clear();
        _texts.Clear();
        _members.Clear();
    }

    /// <summary>Keeps <paramref name="entry"/> unless an identical one is kept already; the first time, logs <paramref name="why"/> when given.</summary>
    public void Keep(SaveData.Entry entry, string? why)
    {
        string text = SaveDataJson.EntryText(entry);
        string key = entry.GetType().Name + ":" + text;
        if (!_texts.Add(key)) return;
        if (why != null) Log.Warning("save: " + why + " (" + (text.Length <= 80 ? text : text[..77] + "...") + "); kept in the file");
        _entries.Add(entry);
    }

    public void KeepMember(string name, string json)
    {
        for (int i = 0; i < _members.Count; i++)
            if (_members[i].Key == name) { _members[i] = new(name, json); return; }
        _members.Add(new(name, json));
    }

    /// <summary>Appends what is kept to <paramref name="data"/>, after the entries the game state wrote.</summary>
    public void AddTo(SaveData data)
    {
        foreach (var entry in _entries)
        {
            switch (entry)
            {
                case SaveData.Level l: data.levels.Add(l); break;
                case SaveData.Poop p: data.poops.Add(p); break;
                case SaveData.Cosmetic c: data.cosmetics.Add(c); break;
            }
        }
        foreach (var member in _members)
        {
            bool present = false;
            foreach (var m in data.otherMembers) present |= m.Key == member.Key;
            if (!present) data.otherMembers.Add(member);
        }
    }

    /// <summary>
    /// The entries that repeat a name another entry of the same list holds: one damaged byte can turn
    /// "Level 3" into "Level 7". Entries are written in the game state's order, so of the entries sharing
    /// a name, the one standing where that name belongs is the real one (else the first); the others are
    /// returned, to be kept and never merged.
    /// </summary>
    public static HashSet<T> Repeats<T>(List<T> entries, Func<T, string> name, Func<string, int> indexOf) where T : SaveData.Entry
    {
        var repeats = new HashSet<T>(ReferenceEqualityComparer.Instance);
        var byName = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].damaged) continue;
            string key = name(entries[i]);
            if (!byName.TryGetValue(key, out var at)) byName[key] = at = new List<int>();
            at.Add(i);
        }
        foreach (var (key, at) in byName)
        {
            if (at.Count < 2) continue;
            int home = indexOf(key);
            int real = at.Contains(home) ? home : at[0];
            foreach (int i in at) if (i != real) repeats.Add(entries[i]);
        }
        return repeats;
    }
}
