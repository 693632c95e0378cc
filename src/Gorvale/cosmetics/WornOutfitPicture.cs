using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Cosmetics;

/// <summary>
/// A poop picture on an end panel: the level's last flung poop (its first when none was flung), in
/// the outfit its kind wears, dressed each time the panel shows.
/// </summary>
public sealed class WornOutfitPicture : Component
{
    [Setting] public UISkeleton? picture;

    protected override void OnEnable()
    {
        var pm = GameContext.Of(World).PoopManager;
        var game = GameContext.Of(World).Game;
        if (picture == null || pm == null || game == null) return;
        var type = pm.shootOrder.Count > 0 ? pm.shootOrder[^1].pooType
            : pm.spawnedPoops.Count > 0 && pm.spawnedPoops[0].GetComponent<Poops.Poo>() is { } first ? first.pooType
            : (Kinds.PooType?)null;
        if (type is not { } kind || GameContext.Of(World).PoopKinds.Of(kind) is not { outfits: true } look) return;
        picture.SetSkeleton(look.skeleton);
        picture.SetSkin(look.skin);
        CosmeticUI.Dress(picture, pm.GetCosmetic(kind));
    }
}
