/*
 * Gives the three kinds of ad one shared base for state, creative and events, while the derived
 * types forward loads, shows and readiness checks to the network. The network moves State from
 * Idle to Loading, then to Loaded or back to Idle, and queues outcomes as AdEvent values that
 * Raise later turns into .NET events. A full-screen ad goes on to Showing; once closed, an
 * interstitial ends as Used, while the video returns to Idle and can load again.
 */
namespace Eggbloom.Platform;

// The ad objects the simulated network hands out. Their state is guarded by the network's lock;
// their events are raised only by the network's event pump.
public sealed partial class SimulatedAdNetwork
{
    /// <summary>
    /// Idle must stay first: a new ad's State is never assigned, so it starts at the enum's zero
    /// value.
    /// </summary>
    private enum AdState
    {
        Idle,
        Loading,
        Loaded,
        Showing,
        Used,
    }

    private enum AdEvent
    {
        Loaded,
        FailedToLoad,
        Opening,
        Started,
        Rewarded,
        Closed,
        LeavingApplication,
    }

    private abstract class Ad(SimulatedAdNetwork network, string adUnitId)
    {
        protected SimulatedAdNetwork Network { get; } = network;
        public string AdUnitId { get; set; } = adUnitId;
        public AdState State { get; set; }
        /// <summary>
        /// Null until a load succeeds. A failed reload keeps the old creative, but ReadState hands
        /// out a banner's creative only while its State is Loaded.
        /// </summary>
        public AdCreative? Creative { get; set; }

        // Every kind of ad shares one set of events; each interface exposes the ones it has.
        public event EventHandler? Loaded;
        public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
        public event EventHandler? Opening;
        public event EventHandler? Started;
        public event EventHandler<AdRewardEventArgs>? Rewarded;
        public event EventHandler? Closed;
        public event EventHandler? LeavingApplication;

        /// <summary>
        /// The casts rely on Post passing the matching argument type for FailedToLoad and Rewarded;
        /// the other kinds get EventArgs.Empty.
        /// </summary>
        public void Raise(AdEvent kind, EventArgs args)
        {
            switch (kind)
            {
                case AdEvent.Loaded:
                    Loaded?.Invoke(this, args);
                    break;
                case AdEvent.FailedToLoad:
                    FailedToLoad?.Invoke(this, (AdFailedToLoadEventArgs)args);
                    break;
                case AdEvent.Opening:
                    Opening?.Invoke(this, args);
                    break;
                case AdEvent.Started:
                    Started?.Invoke(this, args);
                    break;
                case AdEvent.Rewarded:
                    Rewarded?.Invoke(this, (AdRewardEventArgs)args);
                    break;
                case AdEvent.Closed:
                    Closed?.Invoke(this, args);
                    break;
                case AdEvent.LeavingApplication:
                    LeavingApplication?.Invoke(this, args);
                    break;
            }
        }
    }

    private sealed class Banner(SimulatedAdNetwork network, string adUnitId, BannerPosition position)
        : Ad(network, adUnitId), IBannerAd
    {
        public BannerPosition Position { get; } = position;
        /// <summary>
        /// Starts true so a loaded banner appears without Show; calling Hide before the load
        /// finishes keeps it hidden on arrival.
        /// </summary>
        public bool Visible { get; set; } = true;

        // Measured on the screen as it is now, so it stays the same share of the view when the
        // window changes size.
        public float HeightInPixels => SmartBanner.HeightFor(Network.ScreenHeight);

        public void Load(AdRequest request) => Network.BeginLoad(this);

        public void Show() => Network.SetBannerVisible(this, true);

        public void Hide() => Network.SetBannerVisible(this, false);
    }

    private sealed class Interstitial(SimulatedAdNetwork network, string adUnitId) : Ad(network, adUnitId), IInterstitialAd
    {
        public bool IsLoaded => Network.IsLoaded(this);

        public void Load(AdRequest request) => Network.BeginLoad(this);

        public void Show() => Network.ShowFullScreen(this);
    }

    private sealed class Video(SimulatedAdNetwork network) : Ad(network, ""), IRewardedVideoAd
    {
        public bool IsLoaded => Network.IsLoaded(this);

        public void Load(AdRequest request, string adUnitId)
        {
            // AdUnitId changes under the lock, even when BeginLoad then ignores the call because a
            // video is loading, loaded or showing.
            lock (Network._gate)
            {
                AdUnitId = adUnitId;
            }

            Network.BeginLoad(this);
        }

        public void Show() => Network.ShowFullScreen(this);
    }
}
