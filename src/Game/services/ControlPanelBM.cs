using System.Globalization;
using Brakmoor.Game.Lobby;

namespace Brakmoor.Game.Services;

/// <summary>
/// The operator's leaderboard panel: bans and unbans a named player, switches the two lobby popups and
/// overwrites a player's all-time score, all through the all-time board. The service accepts these writes
/// only with the admin key, which the operator types in; it lives in this object's memory and nowhere else.
/// </summary>
public sealed class ControlPanelBM : Behaviour
{
    public const string Popup1Row = "Popup1";
    public const string Popup2Row = "Popup2";

    // Scene values.
    public HighScore? hs;
    public ConnectMenu? cm;
    /// <summary>Texts of the panel's three fields, sent as typed.</summary>
    public string nameBan = "";
    public string nameS = "";
    public string Score = "";
    /// <summary>Where the panel is drawn, in GUI space.</summary>
    public Rect area = new(20f, 20f, 320f, 330f);

    private string _adminKey = "";

    /// <summary>Whether an admin key has been typed in (the key itself cannot be read back).</summary>
    public bool HasAdminKey => _adminKey.Length > 0;

    /// <summary>Sets the key the admin writes carry; for tools that take it from elsewhere than the field.</summary>
    public void SetAdminKey(string key) => _adminKey = key ?? "";

    public void ForgetAdminKey() => _adminKey = "";

    public override void Start() => cm?.LobbyStatisticsRefresh();

    // A copy made by Instantiate must not carry the operator's key.
    public override void Awake() => _adminKey = "";

    public override void OnDestroy() => _adminKey = "";

    // Scene-bound handlers.
    public void Banla()
    {
        SetBan(nameBan, 1);
        cm?.LobbyStatisticsRefresh();
    }

    public void BanAc() => SetBan(nameBan, 0);

    public void Popup1Ac()
    {
        SetBan(Popup1Row, 1);
        cm?.LobbyStatisticsRefresh();
    }

    public void Popup2Ac()
    {
        SetBan(Popup2Row, 1);
        cm?.LobbyStatisticsRefresh();
    }

    public void Popup1Kapat() => SetBan(Popup1Row, 0);
    public void Popup2Kapat() => SetBan(Popup2Row, 0);

    /// <summary>Sends the typed score as the player's new all-time score; text that is not an int sends nothing.</summary>
    public void PlayerScoreGüncelle()
    {
        if (!int.TryParse(Score, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return;
        hs?.PlayerNewScore(nameS, value, KeyOrNull);
    }

    private void SetBan(string name, int value) => hs?.PlayerBanla(name, value, KeyOrNull);

    // Without a key the write goes as a player's and the service refuses it, which the log then shows.
    private string? KeyOrNull => _adminKey.Length > 0 ? _adminKey : null;

    public override void OnGUI()
    {
        const float pad = 8f, row = 24f, gap = 4f;
        GUI.Box(area, "Leaderboard admin");
        var x = area.x + pad;
        var w = area.width - 2f * pad;
        var half = (w - gap) / 2f;
        var y = area.y + row + gap;

        Rect Next(float height = row)
        {
            var r = new Rect(x, y, w, height);
            y += height + gap;
            return r;
        }

        GUI.Label(Next(), "Admin key");
        _adminKey = GUI.PasswordField(Next(), _adminKey, '*');

        GUI.Label(Next(), "Player to ban or unban");
        nameBan = GUI.TextField(Next(), nameBan);
        var r = Next();
        if (GUI.Button(new Rect(r.x, r.y, half, r.height), "Ban")) Banla();
        if (GUI.Button(new Rect(r.x + half + gap, r.y, half, r.height), "Unban")) BanAc();

        r = Next();
        if (GUI.Button(new Rect(r.x, r.y, half, r.height), "Popup 1 on")) Popup1Ac();
        if (GUI.Button(new Rect(r.x + half + gap, r.y, half, r.height), "Popup 1 off")) Popup1Kapat();
        r = Next();
        if (GUI.Button(new Rect(r.x, r.y, half, r.height), "Popup 2 on")) Popup2Ac();
        if (GUI.Button(new Rect(r.x + half + gap, r.y, half, r.height), "Popup 2 off")) Popup2Kapat();

        GUI.Label(Next(), "Player and new all-time score");
        r = Next();
        nameS = GUI.TextField(new Rect(r.x, r.y, half, r.height), nameS);
        Score = GUI.TextField(new Rect(r.x + half + gap, r.y, half, r.height), Score);
        if (GUI.Button(Next(), "Set score")) PlayerScoreGüncelle();
    }
}
