/*
 * Holds the text keys of the case game and the two helpers that turn them into words on its
 * screens. Code passes a key to Of or Format for the text in the player's language, and Show binds
 * such a read to a label so that it can be repeated when the language changes.
 */
namespace Brakmoor.Game;

/// <summary>The case game's words.</summary>
public static partial class ExtraText
{
    /// <summary>
    /// The values are what Of and Format look a text up by, so changing one also means changing the
    /// key its text is stored under.
    /// </summary>
    public const string
        CaseOpening = "caseOpening",
        TabCases = "tabCases",
        TabInventory = "tabInventory",
        TabSettings = "tabSettings",
        ToLobby = "toLobby",
        CasesHeadline = "casesHeadline",
        CasesLead = "casesLead",
        OpenCases = "openCases",
        BackToLobby = "backToLobby",
        Quit = "quit",
        CaseListHint = "caseListHint",
        OpeningCost = "openingCost",
        Open = "open",
        FreeSpin = "freeSpin",
        ViewSkins = "viewSkins",
        BackToCases = "backToCases",
        InventoryFull = "inventoryFull",
        Rarity = "rarity",
        SellsFor = "sellsFor",
        BackToSkins = "backToSkins",
        InventoryHint = "inventoryHint",
        Each = "each",
        SellCopies = "sellCopies",
        Sell = "sell",
        Wear = "wear",
        Worn = "worn",
        DefaultLook = "defaultLook",
        BackToInventory = "backToInventory",
        Audio = "audio",
        Video = "video",
        Other = "other",
        SoundEffects = "soundEffects",
        Music = "music",
        AudioHint = "audioHint",
        WindowSize = "windowSize",
        FullScreen = "fullScreen",
        ResetText = "resetText",
        ResetInventory = "resetInventory",
        Opening = "opening",
        Luck = "luck",
        Keep = "keep",
        LeaveGame = "leaveGame",
        LeaveDetail = "leaveDetail",
        Stay = "stay",
        ResetQuestion = "resetQuestion",
        ResetDetail = "resetDetail",
        Reset = "reset",
        Free = "free",
        InspectingCase = "inspectingCase",
        CaseSkins = "caseSkins",
        InspectingSkin = "inspectingSkin",
        YouGot = "youGot",
        RarityCommon = "rarityCommon",
        RarityUncommon = "rarityUncommon",
        RarityRare = "rarityRare",
        RarityEpic = "rarityEpic",
        RarityLegendary = "rarityLegendary";

    /// <summary>A rarity of the case catalogue by its name, in the player's language (a name the file lacks as it is).</summary>
    public static string RarityName(string name) => name switch
    {
        "Common" => Of(RarityCommon),
        "Uncommon" => Of(RarityUncommon),
        "Rare" => Of(RarityRare),
        "Epic" => Of(RarityEpic),
        "Legendary" => Of(RarityLegendary),
        _ => name,
    };

    /// <summary>Shows a composed text on a case screen label, read again when the language changes.</summary>
    internal static void Show(Platform.UI.Text? text, Func<string> read)
    {
        // A missing label is skipped. The delegate is kept and run again later, so it must compose
        // the text inside itself; a string built beforehand and merely returned would stay in the
        // old language.
        if (text) LocalText.On(text!).Show(read);
    }
}
