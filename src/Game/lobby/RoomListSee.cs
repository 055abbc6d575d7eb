using System.Globalization;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

/// <summary>One row of the canvas room list: name, mode, players (red when full), map and ping.</summary>
public sealed class RoomListSee : Behaviour
{
    public static readonly Color FullColor = new(1f, 0f, 0f, 1f);
    public static readonly Color FreeColor = new(0f, 1f, 0f, 1f);

    public Text? RoomName, GameMode, Players, Map, Pings;

    internal void Fill(ListedRoom room, int ping)
    {
        Set(RoomName, room.Name);
        Set(GameMode, room.GameMode);
        Set(Players, Decimal(room.PlayerCount) + "/" + Decimal(room.MaxPlayers));
        if (Players) Players!.color = room.PlayerCount == room.MaxPlayers ? FullColor : FreeColor;
        Set(Map, room.MapName);
        Set(Pings, Decimal(ping));
    }

    /// <summary>
    /// Bound to the row: shows its room in the selected-room panel, with the map's preview when the map is known;
    /// the second click of a double click also joins it, as the panel's join does.
    /// </summary>
    public void Roomsİnfo()
    {
        var menu = SceneObject.Find("MenuAll")?.GetComponent<ConnectMenu>();
        SceneObject.Find("Camera")?.GetComponent<MenuButtons>()?.Click();
        if (menu is null) return;
        ShowIn(menu);
        if (menu.SecondClick(this)) menu.LoobyListNowGame();
    }

    private void ShowIn(ConnectMenu menu)
    {
        if (menu.SelectRoomName) menu.SelectRoomName!.text = Text(RoomName);
        if (menu.GameMode) menu.GameMode!.text = Text(GameMode);
        menu.SetSelectMapName(Text(Map));
        foreach (var entry in menu.availableMaps)
        {
            if (!string.Equals(entry.mapName, menu.SelectMapName, StringComparison.Ordinal)) continue;
            if (menu.SelectImage) menu.SelectImage!.sprite = entry.mapPreview;
            break;
        }
    }

    private static string Text(Text? t) => t ? t!.text : "";

    private static void Set(Text? t, string value)
    {
        if (t) t!.text = value;
    }

    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
}
