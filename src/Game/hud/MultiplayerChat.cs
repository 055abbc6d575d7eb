using Brakmoor.NetworkService.Protocol;
using System.Collections;

namespace Brakmoor.Game;

public enum ChatState { None = 0, Public = 1, Team = 2 }

/// <summary>
/// The match's text layer on the match controller: activity and kill lines, the chat with its input row and
/// remote call, the spectator and pause buttons, the bomb mode's centre messages and the round banners.
/// </summary>
public sealed partial class MultiplayerChat : Behaviour
{
    /// <summary>One chat line.</summary>
    public sealed class Message
    {
        public string senderName = "";
        public Color senderTeamColor;
        public string text = "";
        /// <summary>"[T]" for a team message, empty otherwise.</summary>
        public string isTeamChat = "";
        /// <summary>Seconds left; -1 once expired.</summary>
        public float timer;
    }

    public const int MaxChatLength = 28;
    public const float ChatLineSeconds = 25f;

    public ChatState chatState;
    public List<Message> messages = new();
    public string chatLabel = "Say:";
    public string chatInput = "";
    public float chatLabelWidth;
    public TouchScreenKeyboard? keyboard;
    public RoomController? rc;
    public RoomUI? ru;
    public xmlReader? xml;
    public string languagesPrefsName = "SelectedLanguages";
    public GUIStyle guiStyle = new() { richText = true };

    public override void Start()
    {
        rc = GetComponent<RoomController>();
        ru = GetComponent<RoomUI>();
        xml = GetComponent<xmlReader>();
        if (xml) xml!.currentLanguage = PlayerPrefs.GetInt(languagesPrefsName, 0);
        chatState = ChatState.None;
        GameSettings.updateChatMessages = true;
        guiStyle.normal.textColor = Color.white;
        EnsureArt();
    }

    /// <summary>Indices of the chat keys in <see cref="GameSettings.playerKeys"/>.</summary>
    public const int ChatKeyIndex = 15, TeamChatKeyIndex = 16;

    public override void Update()
    {
        ChatKeys();
        foreach (var m in messages)
        {
            if (m.timer > 0f) m.timer -= Time.deltaTime;
            else if (m.timer != -1f)
            {
                m.timer = -1f;
                GameSettings.updateChatMessages = true;
            }
        }
    }

    /// <summary>The desktop's chat keys open the input while a soldier is alive; Enter in the field sends.</summary>
    private void ChatKeys()
    {
        if (chatState != ChatState.None)
        {
            if (keyboard is { done: true }) SendFromInput();
            // Escape reaches the open input past the text field's hold on the keys, and closes it unsent.
            else if (Device.Current.Input.WentDown(KeyCode.Escape)) CloseInput();
            return;
        }
        var own = rc ? rc!.ourPlayer : null;
        if (!own || GameSettings.menuOpened) return;
        var keys = GameSettings.playerKeys;
        if (keys.Length > ChatKeyIndex && Input.GetKeyDown(keys[ChatKeyIndex])) ChatMenu();
        else if (keys.Length > TeamChatKeyIndex && Input.GetKeyDown(keys[TeamChatKeyIndex])) TeamChatMenu();
    }

    /// <summary>Opens the chat input (the display's chat button).</summary>
    public void ChatMenu() => OpenInput(ChatState.Public, Extra(ExtraText.Say));

    /// <summary>Opens the input for a line to the own team only.</summary>
    public void TeamChatMenu() => OpenInput(ChatState.Team, Extra(ExtraText.TeamSay));

    private void OpenInput(ChatState state, string label)
    {
        keyboard = TouchScreenKeyboard.Open(chatInput, TouchScreenKeyboardType.Default);
        chatState = state;
        chatLabel = label;
        var style = GameSettings.guiSkin?.label ?? GUI.skin.label;
        chatLabelWidth = style.CalcSize(new GUIContent(chatLabel)).x + 5f;
        StopCoroutine(nameof(ClearChat));
        StartCoroutine(nameof(ClearChat));
    }

    public IEnumerator ClearChat()
    {
        GameSettings.updateChatMessages = true;
        yield return new WaitForEndOfFrame();
        chatInput = "";
    }

    /// <summary>Sends a chat line to the room; a text of nothing but spaces is not sent.</summary>
    public void SendChat(string ourName, string text, int team, bool isTeamChat)
    {
        text ??= "";
        if (text.Replace(" ", "", StringComparison.Ordinal).Length == 0) return;
        if (text.Length > MaxChatLength) text = text[..MaxChatLength];
        var view = GetComponent<NetworkView>();
        view?.RPC("SendChatRemote", RpcTarget.All, ourName ?? "", text, team, isTeamChat);
    }

    /// <summary>Closes the input and drops what was typed.</summary>
    public void CloseInput()
    {
        GUIUtility.keyboardControl = 0;
        chatInput = "";
        chatState = ChatState.None;
    }

    /// <summary>Closes the input after sending what was typed.</summary>
    public void SendFromInput()
    {
        GUIUtility.keyboardControl = 0;
        SendChat(Network.NickName, chatInput, rc ? rc!.ourTeam : 0, chatState == ChatState.Team);
        StopCoroutine(nameof(ClearChat));
        StartCoroutine(nameof(ClearChat));
        chatState = ChatState.None;
    }
}
