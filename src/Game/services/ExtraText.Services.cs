/*
 * Names the texts of the leaderboard screens and the advertisement as compile-time string
 * constants.
 */
namespace Brakmoor.Game;

/// <summary>The leaderboard screens' and the advertisement's words.</summary>
public static partial class ExtraText
{
    /// <summary>
    /// Each value is the constant's own name with a lower-case first letter, as in AdTag and
    /// "adTag"; keep that pattern when adding one.
    /// </summary>
    public const string
        AllTime = "allTime",
        Today = "today",
        ThisMonth = "thisMonth",
        BoardNotLoaded = "boardNotLoaded",
        PromoCasesText = "promoCasesText",
        PromoMaps = "promoMaps",
        PromoMapsText = "promoMapsText",
        PromoBoards = "promoBoards",
        PromoBoardsText = "promoBoardsText",
        AdTag = "adTag",
        RewardedAdTag = "rewardedAdTag",
        AdRewardIn = "adRewardIn",
        AdCloseIn = "adCloseIn",
        SkipNoReward = "skipNoReward",
        CollectReward = "collectReward",
        CloseAd = "closeAd";
}
