using Gorvale.Context;
using Gorvale.Engine.Scenes;

namespace Gorvale.Core;

/// <summary>
/// The rule of the outfit drop: with the given chance, one outfit that is unlockable and not yet found,
/// of a kind the player owns, is found (every such outfit equally likely), with its sound and a save.
/// The level's own unlocker shows it on a card; a world whose level has none uses this alone.
/// </summary>
public sealed class OutfitDrop : IOutfitUnlocker
{
    private readonly GameContext _context;
    private GameRandom? _draws;

    public OutfitDrop(GameContext context) { _context = context; }

    /// <summary>Chance in percent, 0..100: a draw of 0..100 above it drops nothing.</summary>
    public int DropPercentage { get; set; } = 100;

    public void UnlockRandomCosmetic()
    {
        if (Drop(_context, _draws ??= _context.World.Random.Fork("outfits"), DropPercentage, new List<Cosmetic>()) >= 0)
            _context.Profiles.SaveToCloud();
    }

    /// <summary>The drop; fills <paramref name="eligible"/> and returns the index in the catalogue of the outfit found, or -1.</summary>
    public static int Drop(GameContext context, GameRandom random, int dropPercentage, List<Cosmetic> eligible)
    {
        var game = context.Game;
        if (game == null) return -1;
        if (random.Range(0, 101) > dropPercentage) return -1;
        foreach (var c in game.cosmetics)
        {
            if (c.unlocked || !c.unlockable) continue;
            foreach (var p in game.poops)
                if (p.unlocked && p.type == c.pooType) eligible.Add(c);
        }
        if (eligible.Count == 0) return -1;
        context.Audio.PlaySFX("CosmeticCardReveal", 0f, 0f);
        var chosen = eligible[random.Range(0, eligible.Count)];
        chosen.unlocked = true;
        return game.cosmetics.IndexOf(chosen);
    }
}
