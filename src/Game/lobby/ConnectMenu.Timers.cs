using System.Globalization;

namespace Brakmoor.Game.Lobby;

public sealed partial class ConnectMenu
{
    /// <summary>The ad-reward and daily countdowns, read from the store every frame.</summary>
    private void UpdateCountdowns()
    {
        var now = utcNow();
        if (timeon && ReadDeadline(timePrefsName) is { } ad)
        {
            var left = ad - now;
            TimeText = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", left.Minutes, left.Seconds);
            if (left.Minutes <= 0 && left.Seconds <= 0)
            {
                timeon = false;
                AdRewardDue();
            }
        }
        if (timeonDaiy && ReadDeadline(timeDaiylyPrefsName) is { } daily)
        {
            var left = daily - now;
            TimeTextDaiyly = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds);
            if (left.Hours <= 0 && left.Minutes <= 0 && left.Seconds <= 0)
            {
                timeonDaiy = false;
                AddTimeDaiyly();
            }
        }
    }

    /// <summary>The ad reward fell due: the offer replaces the countdown, and the player is told.</summary>
    private void AdRewardDue()
    {
        adRewardDue = true;
        ShowRewardDue(true);
        SendRewardNotification();
    }

    private void ShowRewardDue(bool due)
    {
        ShowPanel(TimeReward, !due);
        ShowPanel(TimeRewardCase, !due);
        ShowPanel(AdsReward, due);
        ShowPanel(AdsRewardCase, due);
    }

    /// <summary>Takes the ad reward: a new 10-minute run.</summary>
    public void AddTime()
    {
        oldDate = utcNow().AddMinutes(10);
        WriteDeadline(timePrefsName, oldDate);
        ShowRewardDue(false);
        adRewardDue = false;
        timeon = true;
    }

    /// <summary>The daily reset: a new 24-hour deadline, and the day's ads and missions cleared.</summary>
    public void AddTimeDaiyly()
    {
        oldDateDaiyly = utcNow().AddHours(24);
        WriteDeadline(timeDaiylyPrefsName, oldDateDaiyly);
        PlayerPrefs.SetInt(WatchName, 0);
        PlayerPrefs.SetInt(MissionName, 0);
        watchCount = PlayerPrefs.GetInt(WatchName, 0);
        ShowWatchCount();
        watchMission = PlayerPrefs.GetInt(MissionName, 0);
        timeonDaiy = true;
    }

    private void SendRewardNotification()
    {
        notificationsSent++;
        Debug.Log("Notification: Brakmoor - Get Your Reward $");
    }

    /// <summary>A stored deadline (decimal text of the 64-bit date form), or null when absent or unreadable.</summary>
    internal DateTime? ReadDeadline(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        if (!long.TryParse(PlayerPrefs.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var bits)) return null;
        try { return DateTime.FromBinary(bits).ToUniversalTime(); }
        catch (ArgumentException) { return null; }
    }

    internal static void WriteDeadline(string key, DateTime utc)
        => PlayerPrefs.SetString(key, DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToBinary().ToString(CultureInfo.InvariantCulture));

    /// <summary>Armour bought in the coin store.</summary>
    public void ArmorHelmetUp()
    {
        PlayerPrefs.SetInt(HeadPrefsName, 1);
        HeadArmor = 1;
        ShowPanel(ArmorHelmetObje, false);
        ArmorHelmet = "150";
    }

    public void BodyHelmetUp()
    {
        PlayerPrefs.SetInt(BodyPrefsName, 1);
        BodyArmor = 1;
        ShowPanel(ArmorArmorObje, false);
        ArmorBody = "75";
    }
}

public sealed partial class ConnectMenu
{
    /// <summary>The coin store and the advertising component of the lobby (scene values).</summary>
    public Services.ADManager? AD;
    public Services.AdmobAds? adm;
    /// <summary>The store's buy buttons of the helmet and the body armour, hidden once bought.</summary>
    public SceneObject? ArmorHelmetObje, ArmorArmorObje;

    /// <summary>The advertising component's slider shows today's stored count of rewards.</summary>
    private void ShowWatchCount()
    {
        if (adm && adm!.watch) adm.watch!.value = PlayerPrefs.GetInt(WatchName, 0);
    }
}
