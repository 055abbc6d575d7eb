namespace Brakmoor.Game;

/// <summary>Interstitial advertisements as the match uses them: ask for one, shown only if one is ready.</summary>
public interface IAds
{
    void ShowInterstitialAd();
}

/// <summary>
/// The desktop's advertisements: there is no ad network, so a request "loads" after a short delay and a later
/// call "shows" it by logging. Nothing waits on it.
/// </summary>
public sealed class DesktopAds : Behaviour, IAds
{
    public float loadSeconds = 2f;
    public bool interstitialLoaded;
    public int loadRequests, interstitialsShown;

    public void ShowInterstitialAd()
    {
        var ready = interstitialLoaded;
        loadRequests++;
        CancelInvoke(nameof(InterstitialLoaded));
        Invoke(nameof(InterstitialLoaded), loadSeconds);
        if (!ready) return;
        interstitialLoaded = false;
        interstitialsShown++;
        Debug.Log("Interstitial advertisement shown");
    }

    public void InterstitialLoaded() => interstitialLoaded = true;
}
