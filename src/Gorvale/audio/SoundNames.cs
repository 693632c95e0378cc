/*
 * Holds the fixed names that SoundGeneration.Start hands to the sound bank it builds, which
 * reports those left without a clip once generation ends.
 */
namespace Gorvale.Audio;

/// <summary>Every sound name the game plays; each has an entry in the sound list and a recipe of the same name.</summary>
public static class SoundNames
{
    /// <summary>
    /// Adding a name here does not by itself make it playable: AudioManager looks names up in its
    /// own sound list, with exact case, and logs a warning when it is asked to play one it cannot
    /// find.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        "Aim", "BehemothAnnouncement", "BookOfPooNavigate", "Bounce1", "Bounce2", "BreakableWood",
        "BumReveal", "ButtonPress", "Chew", "ChewOnly", "CosmeticCardReveal", "DropInBucket1",
        "DropInBucket2", "EndLevelTheme", "Fart1", "Fart2", "Fart3", "Fart4",
        "Fart5", "Fart6", "Footsteps", "HorsieGallup", "HorsieLevelSelect1", "HorsieLevelSelect2",
        "LevelAmbience", "LevelFailed", "LevelTheme", "LevelVictory", "MechanismClose", "MechanismOpen",
        "MrBrownAnnouncement", "NutjobAnnouncement", "OutfitEquip", "OuthouseDoorClose", "PooLocked", "PoopCardsReveal",
        "PoopDie", "PoopDie2", "Pop", "RodentSqueeck", "ScrollThroughOutfits", "ScrollsAppear",
        "SirSticksALotAnnouncement", "SlipperAnnouncement", "TPReveal", "Theme", "WallBounce", "Whoo1",
        "Whoo2", "Whoo3", "Whoo4", "Whoo5", "Whoo6", "Whoo7",
        "Whoo8", "Whoo9", "Whoo10", "Whoo11", "Whoo12", "Whoo13",
        "Whoo14", "Whoo15",
    };
}
