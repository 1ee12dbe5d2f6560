/*
 * Shows one sample ad from opening to a single reported outcome. Open makes a layer, adds this
 * component and has Build store the callbacks, fix the end time and lay out the widgets; Update
 * then refreshes the countdown until that time is reached. The end of the time, the close button
 * and the destruction of the object all meet at the _finished flag, and whichever comes first sets
 * it and decides what is reported. A tap on "learn more" stands apart from this: it leaves the ad
 * open and may be reported more than once.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// The full-screen sample ad of the stand-in networks: a card over a backdrop that blocks the screen,
/// clearly marked as a sample, with a countdown, a close button and a "learn more" button. Watched to the
/// end, it reports the end (a rewarded video earns its reward there) and closes itself; closed before the
/// end it reports an early close. Each outcome is reported once; an overlay destroyed with its scene counts
/// as closed early.
/// </summary>
public sealed class SampleAdOverlay : Component
{
    public const string ObjectName = "SampleAd";
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;
    public const string MarkText = "SAMPLE AD";
    private const string NoticeText = "This is a sample ad of the desktop build.\nNo ad network was asked and nothing is tracked.";
    private const string RewardedTitle = "Rewarded video";
    private const string InterstitialTitle = "Interstitial";
    private const string RewardCountdown = "Reward in {0} s";
    private const string CloseCountdown = "Closes in {0} s";
    private const string LearnMoreText = "Learn more";
    private const string CloseText = "X";

    private static readonly UiColor Backdrop = new(0.05f, 0.06f, 0.09f, 0.94f);
    private static readonly UiColor Card = new(0.93f, 0.94f, 0.96f);
    private static readonly UiColor Mark = new(0.95f, 0.55f, 0.1f);
    private static readonly UiColor Ink = new(0.12f, 0.13f, 0.16f);
    private static readonly UiColor Track = new(0.78f, 0.8f, 0.84f);
    private static readonly UiColor Accent = new(0.2f, 0.45f, 0.85f);
    private static readonly UiColor CloseColor = new(0.35f, 0.36f, 0.4f);

    private Action? _watched;
    private Action? _closedEarly;
    private Action? _clicked;
    /// <summary>
    /// A moment on the Time.UnscaledTime clock, not a duration; Build, Update and ShowCountdown
    /// must all use that same clock.
    /// </summary>
    private double _endTime;
    /// <summary>
    /// The full length of this ad. ShowCountdown divides by it, so it must stay above zero.
    /// </summary>
    private float _seconds;
    private SampleAdKind _kind;
    /// <summary>
    /// Set before an outcome callback runs and not reset, so an overlay serves one ad only.
    /// </summary>
    private bool _finished;

    public SampleAdKind Kind => _kind;
    /// <summary>
    /// The widgets are null until Build has run; Open runs it before returning, so its callers find
    /// them set.
    /// </summary>
    public Label Countdown { get; private set; } = null!;
    public Sprite Progress { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public Button LearnMoreButton { get; private set; } = null!;

    /// <summary>The sample ads on screen now.</summary>
    public static List<SampleAdOverlay> Showing() =>
        World.Current?.FindComponents<SampleAdOverlay>() ?? new List<SampleAdOverlay>();

    public static SampleAdOverlay Open(string network, SampleAdKind kind, Action watched, Action closedEarly, Action clicked)
    {
        var layer = AdSurface.NewLayer(ObjectName, AdSurface.FullScreenDepth);
        var overlay = layer.AddComponent<SampleAdOverlay>();
        overlay.Build(network, kind, watched, closedEarly, clicked);
        return overlay;
    }

    private void Build(string network, SampleAdKind kind, Action watched, Action closedEarly, Action clicked)
    {
        _kind = kind;
        _watched = watched;
        _closedEarly = closedEarly;
        _clicked = clicked;
        _seconds = kind == SampleAdKind.RewardedVideo ? RewardedSeconds : InterstitialSeconds;
        _endTime = Time.UnscaledTime + _seconds;

        var o = Owner;
        AdSurface.Box("backdrop", o, UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, Backdrop, 0, touch: true);
        var card = AdSurface.Box("card", o, 600, 860, Card, 1).Owner;
        // Positions count from the centre of the parent: 375 plus half of 110 is 430, half the
        // card's 860, so the mark sits flush with the card's top edge.
        AdSurface.Box("mark", card, 600, 110, Mark, 2, y: 375);
        AdSurface.Text("markText", card, MarkText, 56, 560, 90, UiColor.White, 3, y: 375);
        AdSurface.Text("network", card, network, 30, 560, 50, Ink, 3, y: 270);
        AdSurface.Text("title", card, kind == SampleAdKind.RewardedVideo ? RewardedTitle : InterstitialTitle, 48, 560, 70, Ink, 3, y: 190);
        AdSurface.Box("picture", card, 520, 300, Accent.WithAlpha(0.25f), 2, y: 10);
        AdSurface.Text("notice", card, NoticeText, 24, 520, 100, Ink, 3, y: -200);
        AdSurface.Box("track", card, 520, 16, Track, 2, y: -270);
        Progress = AdSurface.Box("progress", card, 520, 16, Accent, 3, y: -270);
        Progress.Type = SpriteType.Filled;
        Progress.FillAmount = 0;
        Countdown = AdSurface.Text("countdown", card, "", 30, 520, 50, Ink, 3, y: -310);
        LearnMoreButton = AdSurface.Button("learnMore", card, LearnMoreText, 300, 80, Accent, 4, 0, -380, Click);
        // The parent is the layer, not the card. The button's lower edge is at 590 - 40 = 550,
        // clear of the card's top at 430.
        CloseButton = AdSurface.Button("close", o, CloseText, 80, 80, CloseColor, 10, 300, 590, CloseEarly);
        ShowCountdown();
    }

    protected override void Update()
    {
        if (_finished) return;
        // The end is checked before the countdown is drawn, and the return keeps the widgets
        // untouched once Finish has destroyed their owner.
        if (Time.UnscaledTime >= _endTime)
        {
            Finish(_watched);
            return;
        }
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        double left = Math.Max(0, _endTime - Time.UnscaledTime);
        // With 1.2 of 5 seconds left the bar stands at 1 - 1.2 / 5 = 0.76, and the text, rounded
        // up, says 2. Rounding up keeps the text at 1 or more while the ad still runs.
        Progress.FillAmount = (float)(1 - left / _seconds);
        var format = _kind == SampleAdKind.RewardedVideo ? RewardCountdown : CloseCountdown;
        Countdown.Text = string.Format(CultureInfo.InvariantCulture, format, (int)Math.Ceiling(left));
    }

    private void Click()
    {
        if (!_finished) _clicked?.Invoke();
    }

    /// <summary>The player closes the ad before its end.</summary>
    public void CloseEarly() => Finish(_closedEarly);

    /// <summary>
    /// The flag goes up before the callback, because the callback may itself close or destroy the
    /// overlay, and that second call must report nothing. For the same reason the owner is
    /// destroyed only if it is still alive.
    /// </summary>
    private void Finish(Action? outcome)
    {
        if (_finished) return;
        _finished = true;
        outcome?.Invoke();
        if (Owner.IsAlive) Owner.Destroy();
    }

    /// <summary>
    /// After Finish the flag is already set and nothing more is reported. Otherwise the object was
    /// destroyed from elsewhere, and the opener still gets its answer.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_finished) return;
        _finished = true;
        _closedEarly?.Invoke();
    }
}
