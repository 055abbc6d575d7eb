using System.Globalization;
using Brakmoor.Game.Cases;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Services;

/// <summary>
/// The lobby's advertising: one interstitial and one rewarded advertisement of the device's service, an
/// interstitial on its own every 150 s and on demand, and rewarded advertisements under a cap of four a day,
/// each earned reward opening the coin store's reward panels and starting the watch button's cool-down.
/// </summary>
public sealed class AdmobAds : Behaviour
{
    public const int DailyCap = 4;
    public const float InterstitialEvery = 150f;

    private string Intersititial_AD_ID = "";
    private string RewardVideo_AD_ID = "";
    public Slider? watch;
    internal Advertisement? interstitial;
    internal Advertisement? rewardedAd;
    public ADManager? aD;
    public SceneObject? watchObject, watchObjectButton, watchObjectTime;
    public Text? timeText;
    private readonly string WatchName = "WatchName";
    public float timeRemaining = 120f;
    public bool timerIsRunning;
    public float timeRemainingGecis = InterstitialEvery;
    /// <summary>The cool-down's full length, as the scene set it.</summary>
    private float _coolDown;

    public override void Awake()
    {
        Intersititial_AD_ID = Advertising.InterstitialUnitId;
        RewardVideo_AD_ID = Advertising.RewardedUnitId;
    }

    public override void Start()
    {
        _coolDown = timeRemaining;
        if (watchObjectButton)
        {
            watchObjectButton!.SetActive(true);
            Show(watchObjectTime, false);
            timerIsRunning = false;
        }
        var service = Advertising.Service;
        service.Initialize(null);
        rewardedAd = service.CreateRewarded(RewardVideo_AD_ID);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.EarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        interstitial = service.CreateInterstitial(Intersititial_AD_ID);
        interstitial.Loaded += HandleOnAdLoaded;
        interstitial.FailedToLoad += HandleOnAdFailedToLoad;
        interstitial.Opening += HandleOnAdOpening;
        interstitial.Closed += HandleOnAdClosed;
        RequestRewardBasedVideo();
        RequestInterstitial();
    }

    public override void Update()
    {
        if (timerIsRunning)
        {
            Show(watchObjectButton, false);
            Show(watchObjectTime, true);
            if (timeRemaining > 0f)
            {
                timeRemaining -= Time.deltaTime;
                DisplayTime(timeRemaining);
            }
            else
            {
                RequestRewardBasedVideo();
                Debug.Log("Time has run out!");
                timerIsRunning = false;
                timeRemaining = 0f;
                Show(watchObjectButton, true);
                Show(watchObjectTime, false);
            }
        }
        if (timeRemainingGecis > 0f) timeRemainingGecis -= Time.deltaTime;
        else
        {
            ShowInterstitialAd();
            timeRemainingGecis = InterstitialEvery;
        }
    }

    public void RequestRewardBasedVideo() => rewardedAd?.Load();
    public void RequestInterstitial() => interstitial?.Load();

    public void ShowInterstitialAd()
    {
        RequestInterstitial();
        if (interstitial is { IsLoaded: true }) interstitial.Show();
    }

    /// <summary>A rewarded advertisement, while today's rewards, as stored, are fewer than four.</summary>
    public void ShowVideoRewardAd()
    {
        if (RewardsToday >= DailyCap) return;
        RequestRewardBasedVideo();
        if (rewardedAd is { IsLoaded: true }) rewardedAd.Show();
    }

    internal int RewardsToday => PlayerPrefs.GetInt(WatchName, 0);

    private void DisplayTime(float timeToDisplay)
    {
        if (timeText) timeText!.text = CountdownText(timeToDisplay);
    }

    /// <summary>Minutes and seconds of the time left plus one second, so the last second shows 00:01.</summary>
    internal static string CountdownText(float timeToDisplay)
    {
        var u = timeToDisplay + 1f;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", MathF.Floor(u / 60f), MathF.Floor(u % 60f));
    }

    /// <summary>
    /// The reward: the store's two panels and its sound, one more for today in the store (the cap counts that,
    /// whatever the slider shows) and a cool-down at its full length.
    /// </summary>
    public void HandleUserEarnedReward(AdReward reward)
    {
        Show(aD?.showReward, true);
        Show(aD?.showRewardCase, true);
        AudioManager.instance?.PlaySound("Reward");
        PlayerPrefs.SetInt(WatchName, PlayerPrefs.GetInt(WatchName, 0) + 1);
        if (watch) watch!.value = PlayerPrefs.GetInt(WatchName, 0);
        Show(watchObject, false);
        timeRemaining = _coolDown;
        timerIsRunning = true;
    }

    public void HandleRewardedAdLoaded() => Debug.Log("HandleRewardedAdLoaded event received");
    public void HandleRewardedAdFailedToLoad(string message) { }
    public void HandleRewardedAdOpening() => Debug.Log("HandleRewardedAdOpening event received");
    public void HandleRewardedAdFailedToShow(string message) => Debug.Log("HandleRewardedAdFailedToShow event received with message: " + message);
    public void HandleRewardedAdClosed() => Debug.Log("HandleRewardedAdClosed event received");
    public void HandleOnAdLoaded() => Debug.Log("HandleAdLoaded event received");
    public void HandleOnAdFailedToLoad(string message) { }
    public void HandleOnAdOpening() => Debug.Log("HandleAdOpening event received");
    public void HandleOnAdClosed() => Debug.Log("HandleAdClosed event received");

    private static void Show(SceneObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }
}
