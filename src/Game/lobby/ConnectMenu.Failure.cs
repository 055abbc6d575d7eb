using Brakmoor.NetworkService.Client;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

// A failure ends the path under way with that path's own panel, once, over everything else of the lobby: nothing
// keeps searching, refreshing or connecting behind it, and a panel that reports a lost or unreachable server says so.
public sealed partial class ConnectMenu
{
    private SceneObject? _failurePanel;
    private readonly Dictionary<LocalText, Func<string>> _failureMessages = new();

    /// <summary>Marks the path now under way by the panel its failure shows.</summary>
    internal void OnPath(SceneObject? failurePanel) => _failurePanel = failurePanel;

    /// <summary>
    /// The reaction to every networking failure: the current path's panel (quick play's when none is known) on top,
    /// every routine and the delayed search or join by name stopped, and no window or refresh notice left over it.
    /// </summary>
    internal void JoinFailed(DisconnectCause? connection = null)
    {
        var panel = _failurePanel ?? FailButton;
        StopAllCoroutines();
        CancelInvoke(nameof(SearchRoomFinder));
        CancelInvoke(nameof(RoomNameCConnect));
        refreshingRooms = false;
        ShowPanel(Refreshing, false);
        ShowPanel(FailButton4CloseConnecting, false);
        if (currentWindow is not (CurrentWindow.Main or CurrentWindow.Options or CurrentWindow.None)) currentWindow = CurrentWindow.Main;
        if (!panel) return;
        if (connection is { } cause && MessageOf(panel!) is { } message)
        {
            var local = LocalText.On(message);
            _failureMessages.TryAdd(local, local.Reading);
            local.Show(_wasConnected ? ExtraText.ConnectionLost : ExtraText.ServerUnreachable);
        }
        panel!.transform.SetAsLastSibling();
        ShowPanel(panel, true);
    }

    private bool _wasConnected;

    /// <summary>Whether the session had come up before it was lost (else the server was never reached).</summary>
    private void TrackSession()
    {
        if (Network.IsConnected) _wasConnected = true;
    }

    private static Text? MessageOf(SceneObject panel) => panel.transform.Find("Panel/Message")?.gameObject.GetComponent<Text>();

    /// <summary>The panels' own messages come back when they close.</summary>
    private void RestoreFailureMessages()
    {
        foreach (var (local, original) in _failureMessages)
            if (local) local.Show(original);
        _failureMessages.Clear();
        _failurePanel = null;
    }
}
