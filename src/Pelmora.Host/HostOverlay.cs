using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Bridge;
using Pelmora.Engine.Rendering;

namespace Pelmora.Host;

/// <summary>
/// What the desktop shell draws over the game: rewarded videos, interstitials, the banner strip, small
/// dialogs and notices, and the vibration shake. Main thread only; the shell's UI thread posts here.
/// </summary>
internal sealed class HostOverlay : IDrawLayer, IFrameService
{

    private readonly List<OverlayNotice> _notices = new();
    private readonly Random _shakeRandom = new(7);
    private OverlayVideoAd? _video;
    private OverlayInterstitialAd? _interstitial;
    private OverlayDialog? _dialog;
    private float _shakeLeft;
    private float _shakeStrength;

    public RenderPass Pass => RenderPass.Overlay;

    public int Order => 1000;

    public bool Visible => true;

    public FramePhase Phase => FramePhase.EarlyUpdate;

    public string? BannerChannel { get; private set; }

    public bool MrecVisible { get; private set; }

    public float? NativeAdPosition { get; private set; }

    public bool VideoOpen => _video is not null;

    public bool InterstitialOpen => _interstitial is not null;

    public string? DialogTitle => _dialog?.Title;

    public IReadOnlyList<string> DialogButtons => _dialog?.Buttons.Select(b => b.Label).ToList() ?? new List<string>();

    // ---- requests (main thread) ----------------------------------------------------------------

    /// <summary>Plays a video; <paramref name="answer"/> gets 1 when it ran to the end, 0 when closed early.</summary>
    public void ShowVideo(string channel, float seconds, bool closable, Action<int> answer)
    {
        // A new request interrupts the one playing; the shell still answers every request.
        _video?.Answer(0);
        _video = new OverlayVideoAd(channel, MathF.Max(0.1f, seconds), closable, answer);
    }

    public void ShowInterstitial(string channel, float closeDelay, float? autoCloseAfter, Action<int> closed)
    {
        _interstitial?.Closed(1);
        _interstitial = new OverlayInterstitialAd(channel, closeDelay, autoCloseAfter, closed);
    }

    public void SetBanner(string? channel) => BannerChannel = channel;

    public void SetMrec(bool visible) => MrecVisible = visible;

    public void SetNativeAd(float? position) => NativeAdPosition = position;

    /// <summary>
    /// Shows a dialog; its last button is the one that declines ("Cancel", "Later", "Close"). A dialog shown over
    /// another replaces it, and the replaced one is answered with that declining button, so whoever waits on it
    /// (the sign-in, the picker) hears "cancelled" instead of nothing at all.
    /// </summary>
    public void ShowDialog(string title, string body, params (string Label, Action Pressed)[] buttons)
    {
        var displaced = _dialog;
        _dialog = new OverlayDialog(title, body, buttons.Select(b => new OverlayDialogButton(b.Label, b.Pressed)).ToList());
        UpdateBlocking();
        if (displaced is { Buttons.Count: > 0 }) displaced.Buttons[^1].Pressed();
    }

    public void CloseDialog()
    {
        _dialog = null;
        UpdateBlocking();
    }

    public void Notify(string text) => _notices.Add(new OverlayNotice(text, 2.5f));

    /// <summary>Shakes the view for <paramref name="milliseconds"/>; longer pulses shake harder.</summary>
    public void Shake(long milliseconds)
    {
        var seconds = System.Math.Clamp(milliseconds, 1, 2000) / 1000f;
        _shakeLeft = MathF.Max(_shakeLeft, seconds);
        _shakeStrength = MathF.Max(_shakeStrength, MathF.Min(14f, 2f + milliseconds / 12f));
    }

    /// <summary>Presses the dialog button with this label (tests and keyboard shortcuts).</summary>
    public bool Press(string label)
    {
        var button = _dialog?.Buttons.FirstOrDefault(b => b.Label == label);
        if (button is null) return false;
        CloseDialog();
        button.Pressed();
        return true;
    }

    /// <summary>Closes whatever advert is open, as the player's close button would.</summary>
    public void CloseAdvert()
    {
        if (_video is not null) CloseVideo(_video.Done ? 1 : 0);
        else if (_interstitial is { CanClose: true }) CloseInterstitial();
    }

    // ---- frame ---------------------------------------------------------------------------------

    public void Tick()
    {
        var dt = Time.UnscaledDeltaTime;
        TickTimers(dt);
        // The frame whose tap closes an overlay still belongs to the overlay, so the tap cannot fall through.
        var openBefore = IsModalOpen;
        var layout = new OverlayLayout(Screen.Width, Screen.Height);
        if (Input.GetMouseButtonDown(0)) Click(Input.MousePosition, layout);
        if (Input.GetKeyDown(KeyCode.Escape) && (_video is not null || _interstitial is not null)) CloseAdvert();
        else if (_dialog is not null) DialogKeys(_dialog);
        HostView.OverlayBlocksInput = openBefore || IsModalOpen;
    }

    /// <summary>Enter takes a dialog's first answer and Escape its last, declining one, as a phone's back key would.</summary>
    private void DialogKeys(OverlayDialog d)
    {
        OverlayDialogButton? pressed = null;
        if (Input.GetKeyDown(KeyCode.Enter)) pressed = d.Buttons.Count > 0 ? d.Buttons[0] : null;
        else if (Input.GetKeyDown(KeyCode.Escape)) pressed = d.Buttons.Count > 0 ? d.Buttons[^1] : null;
        if (pressed is null) return;
        CloseDialog();
        pressed.Pressed();
    }

    private void TickTimers(float dt)
    {
        if (_video is not null)
        {
            _video.Elapsed += dt;
            if (_video.Done) CloseVideo(1);
        }

        if (_interstitial is not null)
        {
            _interstitial.Elapsed += dt;
            if (_interstitial.AutoCloseAfter is { } auto && _interstitial.Elapsed >= auto) CloseInterstitial();
        }

        for (var i = _notices.Count - 1; i >= 0; i--)
        {
            _notices[i].Left -= dt;
            if (_notices[i].Left <= 0) _notices.RemoveAt(i);
        }

        if (_shakeLeft > 0)
        {
            _shakeLeft -= dt;
            var s = _shakeLeft > 0 ? _shakeStrength : 0f;
            HostView.ShakeOffset = new Vector2(((float)_shakeRandom.NextDouble() * 2 - 1) * s, ((float)_shakeRandom.NextDouble() * 2 - 1) * s);
            if (_shakeLeft <= 0) _shakeStrength = 0;
        }
    }

    private void Click(Vector2 p, OverlayLayout l)
    {
        if (_video is not null)
        {
            if (_video.Closable && l.Close.Contains(p)) CloseVideo(0);
            return;
        }

        if (_interstitial is not null)
        {
            if (_interstitial.CanClose && l.Close.Contains(p)) CloseInterstitial();
            return;
        }

        if (_dialog is null) return;
        var rects = l.DialogButtons(_dialog.Buttons.Count);
        for (var i = 0; i < rects.Count; i++)
        {
            if (!rects[i].Contains(p)) continue;
            var pressed = _dialog.Buttons[i];
            CloseDialog();
            pressed.Pressed();
            return;
        }
    }

    private void CloseVideo(int isSuccess)
    {
        var v = _video;
        _video = null;
        v?.Answer(isSuccess);
        UpdateBlocking();
    }

    private void CloseInterstitial()
    {
        var ad = _interstitial;
        _interstitial = null;
        ad?.Closed(1);
        UpdateBlocking();
    }

    private bool IsModalOpen => _video is not null || _interstitial is not null || _dialog is not null;

    private void UpdateBlocking()
    {
        // Opening blocks at once; closing is settled by the next frame's tick.
        if (IsModalOpen) HostView.OverlayBlocksInput = true;
    }

    // ---- drawing -------------------------------------------------------------------------------

    public void Draw(IGraphics g)
    {
        var l = new OverlayLayout(g.Width, g.Height);
        if (BannerChannel is not null) OverlayPainting.DrawBanner(g, l);
        if (MrecVisible) OverlayPainting.DrawBox(g, l.Mrec, "Advert · 300×250");
        if (NativeAdPosition is { } pos) OverlayPainting.DrawBox(g, l.NativeAd(pos), "Sponsored");
        if (_interstitial is not null) OverlayPainting.DrawInterstitial(g, l, _interstitial);
        if (_video is not null) OverlayPainting.DrawVideo(g, l, _video);
        if (_dialog is not null) OverlayPainting.DrawDialog(g, l, _dialog);
        OverlayPainting.DrawNotices(g, l, _notices);
    }
}
