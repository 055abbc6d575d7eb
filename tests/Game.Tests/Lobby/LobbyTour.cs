using System.Text.RegularExpressions;
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;
using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Lobby;

/// <summary>
/// Walks a lobby through its screens as a player would (main menu, help, play menu, room list with a room picked,
/// mode cards, create form, coin store), letting the caller look at each.
/// </summary>
internal static partial class LobbyTour
{
    public const int Russian = 3, Arabic = 6;

    /// <summary>Starts the lobby of <paramref name="d"/> in a language: the preference the profile writes.</summary>
    public static void SetLanguage(Device d, int language) => d.Run(() => PlayerPrefs.SetInt("SelectedLanguages", language));

    /// <param name="pressButton">presses a button</param>
    /// <param name="look">looks at the screen now shown, by a name for it</param>
    public static void Walk(HeadlessHost host, Device d, Action<SceneObject> pressButton, Action<string> look)
    {
        void press(string name) => pressButton(CanvasInput.Named(d, name));
        host.RunFor(1.5f, 0.05f);
        look("main");
        press("İnfoOnn");
        look("help");
        press("İnfoOfff");
        press("PlayButton");
        host.RunFor(2.2f, 0.05f);
        look("play");
        press("RoomListButton");
        Assert.True(host.RunUntil(() => d.Run(() => ConnectMenu.Instance!.parentTransform!.childCount) > 0, 10f, 0.05f), "no room came into the list");
        host.RunFor(1.2f, 0.05f);
        pressButton(d.Run(() => ConnectMenu.Instance!.parentTransform!.GetChild(0).gameObject));
        host.RunFrames(2);
        look("rooms");
        press("RoomListBack");
        host.RunFor(2.2f, 0.05f);
        press("CreateRoomButton");
        host.RunFor(1.2f, 0.05f);
        look("modes");
        press("CardONLY ONE");
        host.RunFrames(2);
        look("form");
        d.Run(() => MenuButtons.Instance!.CreateGameRoomEnabled());
        d.Run(() => MenuButtons.Instance!.MainMenuEnabled());
        d.Run(() => MenuButtons.Instance!.OffAll());
        host.RunFor(2.2f, 0.05f);
        press("StoreButton");
        host.RunFrames(2);
        look("store");
    }

    // Names, not words of the interface: the brand, the maps, the codes of modes and privacy that rooms carry, the
    // teams (in capitals too), the default player and room names and the room the tour finds; key names are single
    // letters, "Tab" or "Esc".
    private static readonly HashSet<string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        "Brakmoor", "NORMAL", "TDM", "FFA", "CLOSE", "OPEN", "Counter", "Terorist", "Teror", "Gamer", "Room", "Tab", "Esc", "Alpha",
    };

    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex LatinWord();

    /// <summary>The Latin-letter words among drawn texts that are no name (of a map, or among <paramref name="names"/>).</summary>
    public static IEnumerable<string> EnglishWords(IEnumerable<string> drawn, IEnumerable<string>? names = null)
    {
        var more = names?.ToList() ?? [];
        return drawn
            .SelectMany(text => LatinWord().Matches(text).Select(m => m.Value))
            .Where(w => !Names.Contains(w) && !MapList.All.Any(m => m.Name.Contains(w, StringComparison.Ordinal))
                && !more.Any(n => n.Contains(w, StringComparison.Ordinal)))
            .Distinct();
    }
}
