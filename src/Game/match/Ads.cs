namespace Brakmoor.Game;

/// <summary>Interstitial advertisements as the match uses them: ask for one, shown only if one is ready.</summary>
public interface IAds
{
    void ShowInterstitialAd();
}

/// <summary>
/// The match's interstitials over the device's advertising service. It shows one only when the match asks (the
/// match's end, the first team pick, the first press of leave) and has no timer of its own, so no advertisement
/// comes up in the middle of a round; every request loads anew, and what shows is what an earlier one loaded.
/// </summary>
public sealed class MatchAds : Behaviour, IAds
{
    private Advertisement? _interstitial;
    public int loadRequests, interstitialsShown;

    public override void Awake() => _interstitial = Advertising.Service.CreateInterstitial(Advertising.InterstitialUnitId);

    public void ShowInterstitialAd()
    {
        var ad = _interstitial ??= Advertising.Service.CreateInterstitial(Advertising.InterstitialUnitId);
        loadRequests++;
        ad.Load();
        if (!ad.IsLoaded) return;
        interstitialsShown++;
        ad.Show();
    }
}
