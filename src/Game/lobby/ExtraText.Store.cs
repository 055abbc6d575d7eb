/*
 * Names the coin store's texts by string keys, of the kind the lobby windows pass to ExtraText.Of
 * together with xml.
 */
namespace Brakmoor.Game;

/// <summary>The coin store's words.</summary>
public static partial class ExtraText
{
    /// <summary>
    /// The string is the key, not the constant's name, so keep spellings such as terorSkin when
    /// renaming a constant. Being const, the values are compiled into the code that uses them.
    /// </summary>
    public const string
        Coins = "coins",
        Helmet = "helmet",
        HelmetText = "helmetText",
        BodyArmour = "bodyArmour",
        BodyArmourText = "bodyArmourText",
        TerorSkin = "terorSkin",
        TerorSkinText = "terorSkinText",
        CounterSkin = "counterSkin",
        CounterSkinText = "counterSkinText",
        NotEnoughCoins = "notEnoughCoins",
        ArmourTooDear = "armourTooDear",
        SkinTooDear = "skinTooDear",
        Reward = "reward",
        RewardWaiting = "rewardWaiting",
        Collect2 = "collect2",
        MissionAllTime = "missionAllTime",
        FreeCoins = "freeCoins",
        WatchHint = "watchHint",
        WatchAd = "watchAd",
        NextOneIn = "nextOneIn",
        RewardsToday = "rewardsToday",
        SpendOnCases = "spendOnCases",
        Grants = "grants";
}
