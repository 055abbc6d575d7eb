using System.Net;
using System.Runtime.CompilerServices;
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;

namespace Brakmoor.Game;

/// <summary>The game's entry point on a device: registers its scenes by build index.</summary>
public static class GameBoot
{
    /// <summary>Build index of the first map scene; 3 is the case-opening scene.</summary>
    public const int FirstMapIndex = 4;

    private static readonly DeviceLocal<bool> _loopback = new(false);
    private static readonly DeviceLocal<bool> _leaderboards = new(false);

    /// <summary>The lobby scene holds the three leaderboard clients.</summary>
    public static bool LeaderboardsInLobby { get => _leaderboards.Value; internal set => _leaderboards.Value = value; }

    /// <summary>The room server runs on this machine, so the splash needs no outside network.</summary>
    public static bool LoopbackServerConfigured { get => _loopback.Value; internal set => _loopback.Value = value; }

    /// <summary>The room server's "host:port" as the program configured it; read by the desktop entry below.</summary>
    public static string? RoomServerAddress { get; set; }

    /// <summary>The desktop program's entry: the game's scenes, starting with the splash.</summary>
#pragma warning disable CA2255 // the desktop program reads the entry as soon as the game's code loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterEntry() => GameEntry.Installer ??= device =>
    {
        Install(device, RoomServerAddress);
        return LobbyScenes.SplashScene;
    };

    /// <summary>
    /// Registers splash (0), loader (1), lobby (2), the case-opening scene (3) and the maps (from 4) on the device. <paramref name="roomServer"/>
    /// is the room server's "host:port" (the program sets the transport itself); a loopback address counts as reachable.
    /// <paramref name="leaderboards"/> puts the leaderboard clients in the lobby (they reach the configured service).
    /// </summary>
    public static void Install(Device device, string? roomServer = null, bool leaderboards = true)
    {
        RoomControllerTemplate.Define();
        device.Scenes.Register(0, LobbyScenes.SplashScene, LobbyScenes.BuildSplash);
        device.Scenes.Register(1, LobbyScenes.LoaderScene, LobbyScenes.BuildLoader);
        device.Scenes.Register(2, LobbyScenes.LobbyScene, () => LobbyScenes.BuildLobby());
        device.Scenes.Register(Cases.CaseScene.BuildIndex, Cases.CaseScene.SceneName, Cases.CaseScene.Build);
        var index = FirstMapIndex;
        foreach (var map in MapList.All)
        {
            var m = map;
            device.Scenes.Register(index++, m.Name, () => LobbyScenes.BuildMap(m));
        }
        device.Scenes.Register(MatchPreview.BuildIndex, MatchPreview.SceneName, MatchPreview.Build);
        device.Run(() =>
        {
            LoopbackServerConfigured = IsLoopback(roomServer);
            LeaderboardsInLobby = leaderboards;
            if (device.Prefs.ResetAll || device.Prefs.ResetKeys.Count > 0) NoticeBoard.Post(xmlReader.ExtraText(ExtraText.PrefsReset));
        });
    }

    internal static bool IsLoopback(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        var host = address.Trim();
        if (host.StartsWith('['))
        {
            var end = host.IndexOf(']', StringComparison.Ordinal);
            host = end > 0 ? host[1..end] : host;
        }
        else if (host.Count(c => c == ':') == 1) host = host[..host.IndexOf(':', StringComparison.Ordinal)];
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip);
    }
}
