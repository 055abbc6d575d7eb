using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

// Joining a listed room from either list the way a desktop player expects: a double click on its row, or Enter
// once it is picked, does what the list's join does.
public sealed partial class ConnectMenu
{
    /// <summary>The longest gap between the two clicks of a double click.</summary>
    public const float DoubleClickSeconds = 0.45f;

    private float _lastRowClick = float.NegativeInfinity;
    private object? _lastRowClicked;

    /// <summary>Notes a click on a row; true when it is the second of a double click on that row.</summary>
    internal bool SecondClick(object row)
    {
        var now = Time.unscaledTime;
        var twice = Equals(row, _lastRowClicked) && now - _lastRowClick <= DoubleClickSeconds;
        _lastRowClicked = twice ? null : row;
        _lastRowClick = now;
        return twice;
    }

    /// <summary>The join of the window browser: the canvas face goes through its loading screen, the other joins at once.</summary>
    private void JoinPicked(bool canvasFace)
    {
        if (canvasFace) fadeonSelect();
        else Connect();
    }

    private static bool EnterPressed() => Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);

    /// <summary>Enter in the window browser joins the picked room.</summary>
    private void BrowserEnter(bool canvasFace)
    {
        if (!createRoom && selectedRoom != -1 && !refreshingRooms && EnterPressed()) JoinPicked(canvasFace);
    }

    /// <summary>Enter over the canvas room list joins the room its panel shows.</summary>
    private void CanvasListEnter()
    {
        if (!ConnectionButtons || !ConnectionButtons!.interactable || !ConnectionButtons.gameObject.activeInHierarchy) return;
        if (currentWindow is CurrentWindow.PlayNow or CurrentWindow.PlayNowMaybe || loadingMap) return;
        if (EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is { isFocused: true }) return;
        if (EnterPressed()) LoobyListNowGame();
    }
}
