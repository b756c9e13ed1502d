using System.Globalization;
using Velmora.Collection;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;
using Velmora.Engine;

namespace Velmora.Platform.Ads;

/// <summary>
/// Shows the simulated networks' full-screen house ads on a canvas above everything that survives scene loads.
/// A shown ad is another app in front of the game: the game is covered (time stands still, sound is held,
/// behaviours get the app's pause) until the player closes the ad, and touches go to the ad only.
/// </summary>
/// <remarks>
/// Countdowns run on the host's unscaled clock. The overlay is updated and an asked-for close is carried out
/// between frames, so the closing callback never runs inside the click that asked for it.
/// </remarks>
public sealed class HouseAdOverlay
{
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public const double InterstitialCloseDelay = 3;

    /// <summary>Seconds a rewarded ad must run to earn its reward.</summary>
    public const double RewardedLength = 5;

    /// <summary>The card's action: the house ad is for this very game, so trying it is going back to it.</summary>
    public const string TryItText = "TRY IT";

    /// <summary>The action's text once tapped, while the ad still has to run before it can close.</summary>
    public const string BackSoonText = "BACK SOON";

    // Tenths of a second left, made once: the count changes ten times a second and must not allocate.
    private static readonly string[] RewardCounts = Enumerable.Range(0, (int)(RewardedLength * 10) + 1)
        .Select(static i => "Reward in " + (i / 10.0).ToString("0.0", CultureInfo.InvariantCulture) + " s").ToArray();

    private readonly Game _game;
    private readonly GameRandom _random;
    private HouseAdView? _view;
    private Session? _session;

    public HouseAdOverlay(Game game, GameRandom random)
    {
        _game = game;
        _random = random;
        game.AddBetweenFrames(Update);
    }

    /// <summary>Full-screen ads shown so far.</summary>
    public int ShownCount { get; private set; }

    public bool IsShowing => _session != null;

    /// <summary>The kind on screen, or null.</summary>
    public HouseAdKind? Showing => _session?.Kind;

    /// <summary>Unscaled seconds the ad on screen has shown.</summary>
    public double Elapsed => _session == null ? 0 : _game.Clock.UnscaledTime - _session.Started;

    /// <summary>
    /// The button a player closes the ad on screen with once it is offered: an interstitial's after 3 seconds, a
    /// rewarded ad's at its end, an app-open ad's at once; null while there is none yet.
    /// </summary>
    public Button? OfferedClose
    {
        get
        {
            if (_session == null || _view == null)
            {
                return null;
            }

            Button b = _session.Kind switch
            {
                HouseAdKind.Interstitial => _view.InterstitialClose,
                HouseAdKind.Rewarded => _view.RewardedClose,
                _ => _view.AppOpenContinue,
            };
            return b.Owner.ActiveInHierarchy ? b : null;
        }
    }

    /// <summary>The overlay's widgets, once it has been built.</summary>
    public HouseAdView? View => _view;

    /// <summary>
    /// Puts an ad on screen and covers the game; false when another ad is showing or there is no scene.
    /// <paramref name="closed"/> hears whether it ran to its end (a rewarded ad) when the player closes it.
    /// </summary>
    public bool TryPresent(HouseAdKind kind, Action<bool> closed, Action? clicked = null)
    {
        if (_session != null || _game.Scenes.Current == null)
        {
            return false;
        }

        HouseAdView view = EnsureView();
        _session = new Session(kind, _game.Clock.UnscaledTime, closed, clicked);
        view.Interstitial.Active = kind == HouseAdKind.Interstitial;
        view.Rewarded.Active = kind == HouseAdKind.Rewarded;
        view.AppOpen.Active = kind == HouseAdKind.AppOpen;
        if (kind != HouseAdKind.AppOpen)
        {
            HouseAdCard card = kind == HouseAdKind.Interstitial ? view.InterstitialCard : view.RewardedCard;
            HouseAdLayout.Show(card, PickFeature());
            card.Action.Text = TryItText;
        }

        view.RewardedStatus.Text = "";
        view.InterstitialCountdown.Text = "";
        Refresh();
        view.Root.Active = true;
        ShownCount++;
        _game.SetCovered(true);
        return true;
    }

    /// <summary>The back key (Esc): closes the ad as its shown close button would; a rewarded ad closed early earns nothing.</summary>
    public void Back()
    {
        if (_session == null)
        {
            return;
        }

        if (OfferedClose != null)
        {
            AskClose(true);
        }
        else if (_session.Kind == HouseAdKind.Rewarded)
        {
            AskClose(false);
        }
    }

    private HouseAdView EnsureView()
    {
        if (_view == null || _view.Root.Removed)
        {
            _view = HouseAdLayout.Build(_game.Scene, TryIt);
            _view.Root.KeepAcrossLoads();
            _view.InterstitialClose.OnClick = () => AskClose(true);
            _view.RewardedEarlyClose.OnClick = () => AskClose(false);
            _view.RewardedClose.OnClick = () => AskClose(true);
            _view.AppOpenContinue.OnClick = () => AskClose(true);
        }

        return _view;
    }

    /// <summary>
    /// The card's TRY IT: the ad is for the game the player is in, so it goes back to the game, as its close would;
    /// before the close is offered (an interstitial's first 3 seconds, a rewarded ad before its reward) it says so
    /// and closes the moment the close comes, so a rewarded ad is never cut short of its reward.
    /// </summary>
    private void TryIt()
    {
        Session? s = _session;
        if (s == null || s.CloseAsked)
        {
            return;
        }

        s.Clicked?.Invoke();
        if (OfferedClose != null)
        {
            AskClose(true);
            return;
        }

        s.CloseWhenOffered = true;
        if (_view != null)
        {
            (s.Kind == HouseAdKind.Interstitial ? _view.InterstitialCard : _view.RewardedCard).Action.Text = BackSoonText;
        }
    }

    private HouseAdFeature PickFeature()
    {
        IReadOnlyList<HouseAdFeature> features = HouseAdFeature.Fixed;
        int pick = _random.Range(0, features.Count + 1);
        return pick < features.Count ? features[pick] : HouseAdFeature.Ball(_random.Range(HouseAdFeature.FirstLockedBall, SelectBallManager.BallCount));
    }

    private void AskClose(bool completed)
    {
        if (_session != null)
        {
            _session.CloseAsked = true;
            _session.Completed = completed;
        }
    }

    private void Update()
    {
        Session? s = _session;
        if (s == null)
        {
            return;
        }

        if (!s.CloseAsked)
        {
            Refresh();
            if (!s.CloseWhenOffered || OfferedClose == null)
            {
                return;
            }

            AskClose(true);
        }

        _session = null;
        if (_view != null)
        {
            _view.Root.Active = false;
        }

        _game.SetCovered(false);
        s.Closed(s.Completed);
    }

    private void Refresh()
    {
        if (_session == null || _view == null)
        {
            return;
        }

        double t = Elapsed;
        switch (_session.Kind)
        {
            case HouseAdKind.Interstitial:
                bool open = t >= InterstitialCloseDelay - 1e-9;
                _view.InterstitialClose.Owner.Active = open;
                _view.InterstitialCountdown.Owner.Parent!.Active = !open;
                SetCount(_view.InterstitialCountdown, InterstitialCloseDelay - t, "", "");
                break;
            case HouseAdKind.Rewarded:
                bool done = t >= RewardedLength - 1e-9;
                float part = (float)Math.Clamp(t / RewardedLength, 0, 1);
                _view.RewardedBar.Size = _view.RewardedBar.Size with { X = _view.RewardedBarWidth * part };
                _view.RewardedBar.Owner.Active = part > 0.01f;
                _view.RewardedHint.Text = done ? HouseAdLayout.EarnedHint : HouseAdLayout.WatchHint;
                if (done)
                {
                    _view.RewardedStatus.Text = "Reward earned!";
                }
                else
                {
                    // The same time as the bar: tenths left, rounded up, so the count reaches 0.0 just as the bar fills.
                    int tenths = Math.Clamp((int)Math.Ceiling((RewardedLength - t) * 10 - 1e-6), 0, RewardCounts.Length - 1);
                    _view.RewardedStatus.Text = RewardCounts[tenths];
                }

                _view.RewardedEarlyClose.Owner.Active = !done;
                _view.RewardedClose.Owner.Active = done;
                break;
        }
    }

    /// <summary>Shows the whole seconds left, building a new text only when the count changes.</summary>
    private static void SetCount(Label label, double left, string before, string after)
    {
        string count = Math.Max(1, (int)Math.Ceiling(left - 1e-9)).ToString(CultureInfo.InvariantCulture);
        if (label.Text.Length != before.Length + count.Length + after.Length || !label.Text.AsSpan(before.Length, count.Length).SequenceEqual(count))
        {
            label.Text = before + count + after;
        }
    }

    private sealed class Session(HouseAdKind kind, double started, Action<bool> closed, Action? clicked)
    {
        public HouseAdKind Kind { get; } = kind;

        public double Started { get; } = started;

        public Action<bool> Closed { get; } = closed;

        public Action? Clicked { get; } = clicked;

        public bool CloseAsked { get; set; }

        public bool Completed { get; set; }

        /// <summary>TRY IT was tapped before the close was offered: close as soon as it is.</summary>
        public bool CloseWhenOffered { get; set; }
    }
}
