namespace Brakmoor.Game.Services;

/// <summary>
/// The advertising the desktop game ships: an advertisement is loaded at once and shown as a full-window panel
/// the game draws itself, promoting the game's own features, with a countdown and then a close button. A rewarded
/// advertisement earns its reward only when it ran to its end; skipping it, or a scene change that ends it, earns
/// nothing. Every event is raised as a real service raises it, through the device's event queue.
/// </summary>
public sealed class OverlayAdService : IAdService
{
    public const float InterstitialSeconds = 5f, RewardedSeconds = 8f;

    private AdOverlay? _showing;

    public void Initialize(Action? done)
    {
        if (done is not null) AdEvents.Of(Device.Current).Post(done);
    }

    public Advertisement CreateInterstitial(string unitId) => new OverlayAd(this, unitId, false);
    public Advertisement CreateRewarded(string unitId) => new OverlayAd(this, unitId, true);

    public bool IsShowing => _showing is not null && _showing;

    private void Present(OverlayAd ad)
    {
        var go = new SceneObject("AdOverlay");
        // It stays up over a scene change until the player closes it.
        EngineObject.DontDestroyOnLoad(go);
        _showing = go.AddComponent<AdOverlay>();
        _showing.Begin(ad.IsRewarded, ad.IsRewarded ? RewardedSeconds : InterstitialSeconds, watched =>
        {
            _showing = null;
            ad.Finish(watched);
        });
    }

    private sealed class OverlayAd(OverlayAdService service, string unitId, bool rewarded) : Advertisement(unitId, rewarded)
    {
        private bool _loaded;

        public override bool IsLoaded => _loaded;

        public override void Load()
        {
            _loaded = true;
            RaiseLoaded();
        }

        public override void Show()
        {
            if (!_loaded) return;
            if (service.IsShowing)
            {
                RaiseFailedToShow("another advertisement is on the screen");
                return;
            }
            _loaded = false;
            service.Present(this);
            RaiseOpening();
        }

        public void Finish(bool watched)
        {
            if (IsRewarded && watched) RaiseEarnedReward(new AdReward("coins", 2));
            RaiseClosed();
        }
    }
}
