using System.Collections;
using System.Globalization;

namespace Brakmoor.Game.Services;

/// <summary>
/// A client of one leaderboard board: its twelve scripts under <see cref="myUrl"/>, the requests the lobby
/// starts on it, and its ranked list. The all-time, daily and monthly boards differ only in small points.
/// </summary>
public abstract partial class LeaderboardBoard : Behaviour
{
    public const string PlayerKeyHeader = "X-Player-Key";

    // Scene values.
    /// <summary>Base address of this board's scripts, ending in "/"; empty means the configured service.</summary>
    public string myUrl = "";
    public int scorerLimit = 100;
    public SceneObject? textGenerate;
    public SceneObject? parent;
    public Transform? parentTransform;

    // Script names, fixed.
    public readonly string selectUrl = "select.php";
    public readonly string insertUrl = "insert.php";
    public readonly string deleteUrl = "delete.php";
    public readonly string updateUrl = "update.php";
    public readonly string getPlayerScoreUrl = "getplayerscore.php";
    public readonly string getplayerdeath = "getplayerdeath.php";
    public readonly string getplayerban = "getplayerban.php";
    public readonly string insertBan = "insertBan.php";
    public readonly string insertDeath = "insertDeath.php";
    public readonly string playerExistUrl = "isplayerexist.php";
    public readonly string updateBan = "updateBan.php";
    public readonly string updateDeath = "updateDeath.php";

    /// <summary>The lobby controller that receives every result.</summary>
    public ILeaderboardLobby? cm;

    /// <summary>Untrimmed text of the last single-value reply; empty after a failed read.</summary>
    public string playerScore = "";
    public bool isExist;
    /// <summary>Trimmed text of the last existence reply.</summary>
    public string playerInfo = "";
    public SceneObject? rowObj, nameObj, scoreObj;

    private static readonly DeviceLocal<string?> _playerKey = new((string?)null);

    /// <summary>"alltime", "daily" or "monthly": the board's folder on the configured service.</summary>
    protected abstract string BoardPath { get; }

    /// <summary>The list state shared by every component of this board's class.</summary>
    public abstract BoardListState State { get; }

    public string BaseUrl => myUrl.Length > 0 ? myUrl : ServiceAddresses.LeaderboardBase + BoardPath + "/";

    /// <summary>GET script?player=name, the name percent-encoded so that it arrives unchanged.</summary>
    public string QueryUrl(string script, string player) => BaseUrl + script + "?player=" + Uri.EscapeDataString(player);

    public string ListUrl() => BaseUrl + selectUrl + "?limit=" + scorerLimit.ToString(CultureInfo.InvariantCulture);

    /// <summary>The install's key, proving to the service that this player owns the names it writes.</summary>
    private static string PlayerKey => _playerKey.Value ??= InstallKey.Get(Application.persistentDataPath);

    // Starters: each starts its routine and returns at once.
    public void GetPlayerWho(string name) => StartCoroutine(getPlayerisExist(name));
    public void GetPlayerWhoDaily(string name) => StartCoroutine(getPlayerisExistDaily(name));
    public void GetPlayerWhoMonth(string name) => StartCoroutine(getPlayerisExistMonth(name));
    public void GetPlayerScoreHow(string name) => StartCoroutine(getPlayerScore(name));
    public void GetPlayerBan(string name) => StartCoroutine(getPlayerBan(name));
    public void InScore(string player, int score) => StartCoroutine(InsertScore(player, score));
    public void UpScore(string player, int score) => StartCoroutine(UpdateScore(player, score));
    public void PlayerNewScore(string name, int score, string? adminKey = null) => StartCoroutine(UpdateScore(name, score, adminKey));
    public void UpdateDeathOn(string player, int death) => StartCoroutine(UpdateDeath(player, death));
    public void PlayerBanla(string name, int ban, string? adminKey = null) => StartCoroutine(UpdateBan(name, ban, adminKey));
    public void UpdateBanOn(string player, int ban) => StartCoroutine(UpdateBan(player, ban));
    public void InBan(string player, int ban) => StartCoroutine(InsertBan(player, ban));
    public void DeleteAllScore() => StartCoroutine(DeleteScore());

    // Existence checks.
    public IEnumerator getPlayerisExist(string player) => ExistenceCheck(player, exists =>
    {
        isExist = exists;
        if (cm is null) return;
        cm.NameFailed = exists;
        cm.NameChangeOn();
    });

    public IEnumerator getPlayerisExistDaily(string player) => ExistenceCheck(player, exists =>
    {
        if (cm is null) return;
        cm.DailyWho = exists;
        cm.DailyWhoo();
    });

    public IEnumerator getPlayerisExistMonth(string player) => ExistenceCheck(player, exists =>
    {
        if (cm is null) return;
        cm.MonthWho = exists;
        cm.MonthWhoo();
    });

    // Single-value reads.
    public IEnumerator getPlayerScore(string player) => ReadValue(getPlayerScoreUrl, player, text =>
    {
        if (cm is null) return;
        cm.ScoreHg = text;
        cm.RealScore();
    });

    public IEnumerator getPlayerBan(string player) => ReadValue(getplayerban, player, text =>
    {
        if (cm is not null)
        {
            cm.Ban = text;
            cm.BanPlayer();
        }
        AfterBanRead(text, player);
    });

    public IEnumerator getPlayerDeath(string player) => ReadValue(getplayerdeath, player, text => Debug.Log(text + "Death" + player));

    /// <summary>Runs after a ban read has been handed over.</summary>
    protected virtual void AfterBanRead(string text, string player) { }

    // Writes.
    public IEnumerator InsertScore(string player, int score) => Form(insertUrl, player, "score", score, insert: true);
    public IEnumerator InsertDeath(string player, int death) => Form(insertDeath, player, "death", death, insert: true);
    public IEnumerator InsertBan(string player, int ban) => Form(insertBan, player, "ban", ban, insert: true);
    public IEnumerator UpdateScore(string player, int score, string? adminKey = null) => Form(updateUrl, player, "score", score, insert: false, adminKey: adminKey);
    public IEnumerator UpdateDeath(string player, int death) => Form(updateDeath, player, "death", death, insert: false);
    public IEnumerator UpdateBan(string player, int ban, string? adminKey = null) => Form(updateBan, player, "ban", ban, insert: false, adminKey: adminKey);

    public IEnumerator DeleteScore()
    {
        using var req = WebRequest.Get(BaseUrl + deleteUrl);
        yield return req.Send();
    }

    /// <summary>Any reply that is not an error counts; the row exists when its trimmed text is not empty.</summary>
    protected IEnumerator ExistenceCheck(string player, Action<bool> handOver)
    {
        using var req = WebRequest.Get(QueryUrl(playerExistUrl, player));
        yield return req.Send();
        if (!req.isSuccess) yield break;
        playerInfo = req.text.Trim();
        handOver(playerInfo.Length != 0);
    }

    protected IEnumerator ReadValue(string script, string player, Action<string> handOver)
    {
        using var req = WebRequest.Get(QueryUrl(script, player));
        yield return req.Send();
        if (!req.isSuccess)
        {
            playerScore = "";
            yield break;
        }
        playerScore = req.text;
        handOver(playerScore.Trim());
    }

    /// <summary>
    /// Creates the name's row with 0 kills and reports whether the service let this install have it:
    /// false when another install owns the name (or it is banned), null when no answer came.
    /// </summary>
    public void ClaimName(string player, Action<bool?> done) => StartCoroutine(Form(insertUrl, player, "score", 0, insert: true, done));

    /// <summary>With an admin key the write goes as the operator's (Bearer), otherwise as this install's.</summary>
    private IEnumerator Form(string script, string player, string valueField, int value, bool insert,
        Action<bool?>? done = null, string? adminKey = null)
    {
        using var req = WebRequest.PostForm(BaseUrl + script,
            [
                new KeyValuePair<string, string>("player", player),
                new KeyValuePair<string, string>(valueField, value.ToString(CultureInfo.InvariantCulture)),
            ]);
        if (string.IsNullOrEmpty(adminKey)) req.SetHeader(PlayerKeyHeader, PlayerKey);
        else req.SetHeader("Authorization", "Bearer " + adminKey);
        yield return req.Send();
        Debug.Log(req.isSuccess ? (insert ? "Form insert complete!" : "Update complete!") : req.error);
        done?.Invoke(req.isSuccess ? true : req.responseCode is 401 or 403 ? false : null);
    }
}
