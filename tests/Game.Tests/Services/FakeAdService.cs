using Brakmoor.Platform;

namespace Brakmoor.Game.Tests.Services;

/// <summary>
/// An advertising service under the test's control: loads finish at once or when the test says, shown
/// advertisements stay up until the test ends them, and events can be raised from another thread.
/// </summary>
public sealed class FakeAdService : IAdService
{
    public bool loadAtOnce = true;
    public readonly List<FakeAd> Ads = new();
    public FakeAd? Up { get; private set; }

    public void Initialize(Action? done) => done?.Invoke();
    public Advertisement CreateInterstitial(string unitId) => Add(new FakeAd(this, unitId, false));
    public Advertisement CreateRewarded(string unitId) => Add(new FakeAd(this, unitId, true));
    public bool IsShowing => Up is not null;

    public FakeAd Interstitial => Ads.Last(a => !a.IsRewarded);
    public FakeAd Rewarded => Ads.Last(a => a.IsRewarded);

    private FakeAd Add(FakeAd ad)
    {
        Ads.Add(ad);
        return ad;
    }

    public sealed class FakeAd(FakeAdService service, string unitId, bool rewarded) : Advertisement(unitId, rewarded)
    {
        private bool _loaded;
        public int loads, shows;

        public override bool IsLoaded => _loaded;

        public override void Load()
        {
            loads++;
            if (service.loadAtOnce) FinishLoad();
        }

        public void FinishLoad()
        {
            _loaded = true;
            RaiseLoaded();
        }

        public override void Show()
        {
            if (!_loaded) return;
            _loaded = false;
            shows++;
            service.Up = this;
            RaiseOpening();
        }

        /// <summary>Ends the advertisement on the screen, to its end or cut short, raising its events from a worker thread.</summary>
        public void End(bool toTheEnd)
        {
            service.Up = null;
            Task.Run(() =>
            {
                if (IsRewarded && toTheEnd) RaiseEarnedReward(new AdReward("coins", 2));
                RaiseClosed();
            }).Wait();
        }
    }
}
