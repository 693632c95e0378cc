using Gorvale.Core;

namespace Gorvale.Saves;

/// <summary>
/// Merges two versions of one slot's save by the game's own rules, so that neither version's progress
/// is dropped: per level the best score and stars, unlocked when either is, the badges of both; per
/// poop kind and outfit, unlocked or owned when either is. The chosen version's other fields win (which
/// outfit each kind wears); the tutorial mark is set when either version set it. Entries only one side has, or that cannot be read, are kept.
/// </summary>
public static class SaveDataMerge
{
    public static SaveData Merge(SaveData chosen, SaveData other)
    {
        var merged = new SaveData { tutorialWatched = chosen.tutorialWatched || other.tutorialWatched };
        var kept = new HashSet<string>(StringComparer.Ordinal);

        foreach (var l in chosen.levels) Add(merged.levels, Copy(l), kept);
        foreach (var l in other.levels)
        {
            var mine = l.damaged ? null : merged.levels.Find(m => !m.damaged && m.raw == null && m.levelSceneName == l.levelSceneName);
            if (mine == null || l.raw != null) { Add(merged.levels, Copy(l), kept); if (mine == null) continue; }
            mine.replayed = SaveData.ReplayedOfBest(mine.highscore, mine.replayed, l.highscore, l.replayed);
            mine.highscore = Math.Max(mine.highscore, l.highscore);
            mine.stars = Math.Max(mine.stars, l.stars);
            mine.locked = mine.locked && l.locked;
            if (l.achievements is { Count: > 0 })
            {
                mine.achievements ??= new List<string>();
                foreach (var badge in l.achievements) if (!mine.achievements.Contains(badge)) mine.achievements.Add(badge);
            }
        }

        foreach (var p in chosen.poops) Add(merged.poops, Copy(p), kept);
        foreach (var p in other.poops)
        {
            var mine = p.damaged ? null : merged.poops.Find(m => !m.damaged && m.raw == null && m.pooType == p.pooType);
            if (mine == null || p.raw != null) { Add(merged.poops, Copy(p), kept); if (mine == null) continue; }
            mine.unlocked |= p.unlocked;
        }

        foreach (var c in chosen.cosmetics) Add(merged.cosmetics, Copy(c), kept);
        foreach (var c in other.cosmetics)
        {
            var mine = c.damaged ? null : merged.cosmetics.Find(m => !m.damaged && m.raw == null && m.name == c.name);
            if (mine == null || c.raw != null) { Add(merged.cosmetics, Copy(c), kept); if (mine == null) continue; }
            mine.unlocked |= c.unlocked;
            mine.purchased |= c.purchased;
        }

        merged.otherMembers.AddRange(chosen.otherMembers);
        foreach (var m in other.otherMembers)
            if (!merged.otherMembers.Exists(x => x.Key == m.Key)) merged.otherMembers.Add(m);
        return merged;
    }

    /// <summary>A one-line account of a version, for the log: what it unlocks, wins and owns.</summary>
    public static string Summary(SaveData d)
    {
        int unlocked = 0, won = 0, stars = 0, purchased = 0, outfits = 0, kinds = 0, kept = 0;
        long points = 0;
        foreach (var l in d.levels)
        {
            if (l.damaged) { kept++; continue; }
            if (!l.locked) unlocked++;
            if (l.highscore > 0) won++;
            stars += l.stars;
            points += l.highscore;
        }
        foreach (var c in d.cosmetics) { if (c.purchased) purchased++; if (c.unlocked) outfits++; }
        foreach (var p in d.poops) if (p.unlocked) kinds++;
        return unlocked + " levels unlocked, " + won + " won, " + stars + " stars, " + points + " points, " + purchased + " outfits purchased, " +
               outfits + " unlocked, " + kinds + " poop kinds" + (kept > 0 ? ", " + kept + " unreadable entries" : "");
    }

    private static void Add<T>(List<T> list, T entry, HashSet<string> kept) where T : SaveData.Entry
    {
        // Kept texts (unknown or damaged entries) are written once, however many versions carry them.
        if (entry.raw != null || entry.damaged)
        {
            if (!kept.Add(typeof(T).Name + ":" + SaveDataJson.EntryText(entry))) return;
        }
        list.Add(entry);
    }

    private static SaveData.Level Copy(SaveData.Level l) => new()
    {
        raw = l.raw, damaged = l.damaged, levelSceneName = l.levelSceneName, highscore = l.highscore, replayed = l.replayed, stars = l.stars, locked = l.locked,
        achievements = l.achievements == null ? null : new List<string>(l.achievements),
    };

    private static SaveData.Poop Copy(SaveData.Poop p) => new() { raw = p.raw, damaged = p.damaged, pooType = p.pooType, cosmetic = p.cosmetic, unlocked = p.unlocked };

    private static SaveData.Cosmetic Copy(SaveData.Cosmetic c) => new() { raw = c.raw, damaged = c.damaged, purchased = c.purchased, unlocked = c.unlocked, name = c.name };
}
