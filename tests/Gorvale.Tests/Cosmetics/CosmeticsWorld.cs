/*
 * Builds a ready outfits screen for other tests to drive. The constructor makes a GameHarness with
 * a small catalogue, serves its own reachability object, then loads the screen's scene and its
 * interface scene, with a frame after the load and another after the announcement. The properties
 * search the world again at each call, so they work only while those scenes are loaded. Dispose
 * hands over to the harness.
 */
using Gorvale.Core;
using Gorvale.Cosmetics;
using Gorvale.Engine.Platform;
using Gorvale.Flow;
using Gorvale.Kinds;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Cosmetics;

/// <summary>The real outfits screen and its interface over a catalogue the test chooses, with recorded services.</summary>
public sealed class CosmeticsWorld : IDisposable
{
    public readonly GameHarness H;
    public readonly FixedReachability Network = new();

    public const string Cap = "Jester's Motley", Crown = "Crown of King Plop", Helm = "Pot Helm of Sir Plonk",
        Bonnet = "Milkmaid's Bonnet", Kettle = "Tinker's Kettle", Antlers = "Warlord's Antlers";

    /// <summary>Two found outfits of Mr Brown (the second, found by a drop, worn), one of Slipper, and some not yet found.</summary>
    public static List<Cosmetic> Catalogue() => new()
    {
        new() { name = Cap, pooType = PooType.mrBrown, unlocked = true, purchased = true },
        new() { name = Crown, pooType = PooType.mrBrown, unlocked = true },
        new() { name = Helm, pooType = PooType.mrBrown, unlockable = true },
        new() { name = Bonnet, pooType = PooType.slipper, unlocked = true, purchased = true },
        new() { name = Kettle, pooType = PooType.slipper, unlockable = true },
        new() { name = Antlers, pooType = PooType.behemoth, unlockable = true },
    };

    public CosmeticsWorld(Action<GameManager>? configure = null)
    {
        H = new GameHarness(configure: g =>
        {
            // Set before the caller's configure runs, so a test can still change or replace the
            // catalogue and the worn outfit.
            g.cosmetics = Catalogue();
            g.poops.Find(p => p.type == PooType.mrBrown)!.cosmetic = Crown;
            configure?.Invoke(g);
        });
        // Served before any scene loads, so a lookup made during loading already finds this
        // object.
        H.Services.Serve<INetworkReachability>(Network);
        H.World.ActiveScene = H.World.LoadSceneNow("Cosmetics");
        // Switched off before the first frame, because the lines below load the interface and
        // announce it by hand.
        H.World.Find("UILoader")?.SetActive(false);
        H.World.LoadSceneNow(CosmeticManager.UISceneName);
        H.World.Frame(GameHarness.FrameSeconds);
        UILoader.Announce(H.World, CosmeticManager.UISceneName);
        H.World.Frame(GameHarness.FrameSeconds);
    }

    public CosmeticManager Manager => H.World.FindObjectOfType<CosmeticManager>()!;
    public CosmeticUI UI => H.World.FindObjectOfType<CosmeticUI>()!;
    public GameManager Game => H.Game;

    /// <summary>
    /// Null means the slot is empty; a missing skeleton or slot throws instead.
    /// </summary>
    public string? PreviewOutfit => UI.selectedPoopSkeletonGraphic!.Skeleton!.FindSlot("Cosmetic")!.Attachment?.Name;

    public string? SelectorOutfit(PooType type) => UI.SelectorOf(type)!.Skeleton!.FindSlot("Cosmetic")!.Attachment?.Name;

    public void Dispose() => H.Dispose();
}
