/*
 * Gives string keys to calls such as IPlatformService.UnlockAchievement, which take an id as plain
 * text, so a misspelt constant fails to compile where a misspelt literal would not. Each value
 * repeats its constant's name. AchievementCatalogue.Find compares ids with ==, which is ordinal
 * and case-sensitive, so a value has to match the configured id exactly or the lookup gives null.
 */
namespace Gorvale.Services;

/// <summary>Identifiers of the achievements and the leaderboard reported by the level rules.</summary>
public static class AchievementIds
{
    public const string achievement_mr_brown = "achievement_mr_brown";
    public const string achievement_slipper = "achievement_slipper";
    public const string achievement_sir_sticksalot = "achievement_sir_sticksalot";
    public const string achievement_behemoth = "achievement_behemoth";
    public const string achievement_nutjob = "achievement_nutjob";
    public const string achievement_halfway_outhouse = "achievement_halfway_outhouse";
    public const string achievement_master_poop_flinger = "achievement_master_poop_flinger";
    public const string achievement_constipated = "achievement_constipated";
    public const string achievement_with_haste = "achievement_with_haste";
    public const string achievement_bungle_flinger = "achievement_bungle_flinger";
    public const string achievement_journeyman_flinger = "achievement_journeyman_flinger";
    public const string achievement_artisan_flinger = "achievement_artisan_flinger";
    public const string achievement_expert_flinger = "achievement_expert_flinger";
    public const string achievement_fiery_farts = "achievement_fiery_farts";
    public const string achievement_ricochet = "achievement_ricochet";
    public const string achievement_peekaboo = "achievement_peekaboo";
    public const string achievement_sticky_situation = "achievement_sticky_situation";
    public const string achievement_karate_skid = "achievement_karate_skid";
    public const string achievement_exterminator = "achievement_exterminator";
    /// <summary>
    /// Not an achievement: the catalogue lists leaderboard ids apart, in
    /// AchievementCatalogue.leaderboards, which Find does not search.
    /// </summary>
    public const string leaderboard_leaderboard = "leaderboard_leaderboard";
}
