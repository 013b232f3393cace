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
    private static readonly Color Scrim = new(0.05f, 0.03f, 0.08f, 0.93f);
    private static readonly Color Accent = new(1f, 0.42f, 0.62f, 1f);
    private static readonly Color Panel = new(0.2f, 0.14f, 0.3f, 1f);
    private static readonly Color Soft = new(0.85f, 0.82f, 0.9f, 1f);

    private readonly List<Notice> _notices = new();
    private readonly Random _shakeRandom = new(7);
    private VideoAd? _video;
    private InterstitialAd? _interstitial;
    private Dialog? _dialog;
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
        _video = new VideoAd(channel, MathF.Max(0.1f, seconds), closable, answer);
    }

    public void ShowInterstitial(string channel, float closeDelay, float? autoCloseAfter, Action<int> closed)
    {
        _interstitial?.Closed(1);
        _interstitial = new InterstitialAd(channel, closeDelay, autoCloseAfter, closed);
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
        _dialog = new Dialog(title, body, buttons.Select(b => new DialogButton(b.Label, b.Pressed)).ToList());
        UpdateBlocking();
        if (displaced is { Buttons.Count: > 0 }) displaced.Buttons[^1].Pressed();
    }

    public void CloseDialog()
    {
        _dialog = null;
        UpdateBlocking();
    }

    public void Notify(string text) => _notices.Add(new Notice(text, 2.5f));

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
        var layout = new Layout(Screen.Width, Screen.Height);
        if (Input.GetMouseButtonDown(0)) Click(Input.MousePosition, layout);
        if (Input.GetKeyDown(KeyCode.Escape) && (_video is not null || _interstitial is not null)) CloseAdvert();
        else if (_dialog is not null) DialogKeys(_dialog);
        HostView.OverlayBlocksInput = openBefore || IsModalOpen;
    }

    /// <summary>Enter takes a dialog's first answer and Escape its last, declining one, as a phone's back key would.</summary>
    private void DialogKeys(Dialog d)
    {
        DialogButton? pressed = null;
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

    private void Click(Vector2 p, Layout l)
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
        var l = new Layout(g.Width, g.Height);
        if (BannerChannel is not null) DrawBanner(g, l);
        if (MrecVisible) DrawBox(g, l.Mrec, "Advert · 300×250");
        if (NativeAdPosition is { } pos) DrawBox(g, l.NativeAd(pos), "Sponsored");
        if (_interstitial is not null) DrawInterstitial(g, l, _interstitial);
        if (_video is not null) DrawVideo(g, l, _video);
        if (_dialog is not null) DrawDialog(g, l, _dialog);
        DrawNotices(g, l);
    }

    private static void DrawBanner(IGraphics g, Layout l)
    {
        var r = l.Banner;
        OverlayPainter.Fill(g, r, new Color(0.98f, 0.96f, 0.99f, 1f));
        OverlayPainter.Fill(g, new Rect(r.X, r.Y, r.Width, MathF.Max(1f, r.Height * 0.04f)), new Color(0.75f, 0.7f, 0.8f, 1f));
        var tag = new Rect(r.X + r.Height * 0.2f, r.Y + r.Height * 0.25f, r.Height * 0.9f, r.Height * 0.5f);
        OverlayPainter.Fill(g, tag, new Color(1f, 0.78f, 0.2f, 1f));
        OverlayPainter.TextCentred(g, "Ad", tag, tag.Height * 0.7f, new Color(0.25f, 0.15f, 0f, 1f));
        var text = new Rect(tag.XMax + r.Height * 0.2f, r.Y, r.Width - tag.Width - r.Height * 0.6f, r.Height);
        OverlayPainter.TextCentred(g, "Glow Up Cosmetics — tap to shop", text, r.Height * 0.34f, new Color(0.3f, 0.2f, 0.35f, 1f));
    }

    private static void DrawBox(IGraphics g, Rect r, string label)
    {
        OverlayPainter.Fill(g, r, new Color(0.95f, 0.93f, 0.97f, 0.96f));
        OverlayPainter.Frame(g, r, 2f, new Color(0.6f, 0.55f, 0.7f, 1f));
        OverlayPainter.TextCentred(g, label, r, MathF.Min(r.Height * 0.2f, r.Width * 0.08f), new Color(0.3f, 0.25f, 0.4f, 1f));
    }

    private static void DrawVideo(IGraphics g, Layout l, VideoAd v)
    {
        OverlayPainter.Fill(g, new Rect(0, 0, g.Width, g.Height), Scrim);
        var screen = l.VideoScreen;
        // A gradient-ish "video": bands that scroll with the clock, so the panel reads as playing.
        var bands = 6;
        for (var i = 0; i < bands; i++)
        {
            var t = (i + v.Elapsed * 0.8f) % bands / bands;
            var c = Color.Lerp(new Color(0.95f, 0.45f, 0.65f, 1f), new Color(0.45f, 0.35f, 0.9f, 1f), t);
            OverlayPainter.Fill(g, new Rect(screen.X, screen.Y + screen.Height * i / bands, screen.Width, screen.Height / bands + 1), c);
        }

        OverlayPainter.TextCentred(g, "▶ Rewarded video", new Rect(screen.X, screen.Y + screen.Height * 0.3f, screen.Width, screen.Height * 0.15f), screen.Height * 0.08f, Color.White);
        var left = (int)MathF.Ceiling(MathF.Max(0, v.Length - v.Elapsed));
        OverlayPainter.TextCentred(g, left.ToString(System.Globalization.CultureInfo.InvariantCulture), new Rect(screen.X, screen.Y + screen.Height * 0.45f, screen.Width, screen.Height * 0.25f), screen.Height * 0.2f, Color.White);
        OverlayPainter.TextCentred(g, "Watch to the end for your reward", l.Caption, l.Caption.Height * 0.45f, Soft);
        OverlayPainter.TextCentred(g, v.Channel, new Rect(l.Caption.X, l.Caption.YMax, l.Caption.Width, l.Caption.Height * 0.8f), l.Caption.Height * 0.3f, Soft.WithAlpha(0.6f));
        var bar = l.Progress;
        OverlayPainter.Fill(g, bar, new Color(1, 1, 1, 0.2f));
        OverlayPainter.Fill(g, new Rect(bar.X, bar.Y, bar.Width * System.Math.Clamp(v.Elapsed / v.Length, 0f, 1f), bar.Height), Accent);
        if (v.Closable) OverlayPainter.Button(g, l.Close, "×", Panel, Color.White);
    }

    private static void DrawInterstitial(IGraphics g, Layout l, InterstitialAd ad)
    {
        OverlayPainter.Fill(g, new Rect(0, 0, g.Width, g.Height), Scrim);
        var screen = l.VideoScreen;
        OverlayPainter.Fill(g, screen, new Color(0.99f, 0.9f, 0.7f, 1f));
        OverlayPainter.TextCentred(g, "Advert", new Rect(screen.X, screen.Y + screen.Height * 0.35f, screen.Width, screen.Height * 0.15f), screen.Height * 0.1f, new Color(0.4f, 0.2f, 0.1f, 1f));
        OverlayPainter.TextCentred(g, ad.Channel, new Rect(screen.X, screen.Y + screen.Height * 0.52f, screen.Width, screen.Height * 0.08f), screen.Height * 0.04f, new Color(0.4f, 0.2f, 0.1f, 0.7f));
        if (ad.CanClose) OverlayPainter.Button(g, l.Close, "×", Panel, Color.White);
        else
        {
            var left = (int)MathF.Ceiling(ad.CloseDelay - ad.Elapsed);
            OverlayPainter.TextCentred(g, left.ToString(System.Globalization.CultureInfo.InvariantCulture), l.Close, l.Close.Height * 0.5f, Soft);
        }
    }

    private static void DrawDialog(IGraphics g, Layout l, Dialog d)
    {
        OverlayPainter.Fill(g, new Rect(0, 0, g.Width, g.Height), new Color(0, 0, 0, 0.55f));
        var box = l.DialogBox(d.Buttons.Count);
        OverlayPainter.Fill(g, box, Panel);
        OverlayPainter.Frame(g, box, MathF.Max(2f, box.Width * 0.01f), Accent);
        OverlayPainter.TextCentred(g, d.Title, new Rect(box.X, box.Y + box.Width * 0.04f, box.Width, box.Width * 0.12f), box.Width * 0.07f, Color.White);
        var lines = d.Body.Split('\n');
        var lineH = box.Width * 0.07f;
        for (var i = 0; i < lines.Length; i++)
            OverlayPainter.TextCentred(g, lines[i], new Rect(box.X, box.Y + box.Width * 0.17f + i * lineH, box.Width, lineH), lineH * 0.62f, Soft);
        var rects = l.DialogButtons(d.Buttons.Count);
        for (var i = 0; i < rects.Count; i++)
            OverlayPainter.Button(g, rects[i], d.Buttons[i].Label, i == 0 ? Accent : new Color(0.4f, 0.33f, 0.5f, 1f), Color.White);
    }

    private void DrawNotices(IGraphics g, Layout l)
    {
        for (var i = 0; i < _notices.Count; i++)
        {
            var r = l.Notice(i);
            var a = MathF.Min(1f, _notices[i].Left * 2f);
            OverlayPainter.Fill(g, r, new Color(0.1f, 0.08f, 0.14f, 0.85f * a));
            OverlayPainter.TextCentred(g, _notices[i].Text, r, r.Height * 0.42f, Color.White.WithAlpha(a));
        }
    }

    // ---- model ---------------------------------------------------------------------------------

    /// <summary>Where everything sits for a view of a given size; drawing and hit tests share it.</summary>
    internal readonly struct Layout
    {
        private readonly float _w;
        private readonly float _h;

        public Layout(float w, float h)
        {
            _w = w;
            _h = h;
        }

        public Rect Banner => new(0, _h - _w * 0.15f, _w, _w * 0.15f);

        public Rect Mrec => new((_w - _w * 0.8f) / 2f, _h * 0.55f, _w * 0.8f, _w * 0.8f * 250f / 300f);

        public Rect VideoScreen => new(_w * 0.06f, _h * 0.22f, _w * 0.88f, _w * 0.88f * 1.1f);

        public Rect Caption => new(0, VideoScreen.YMax + _w * 0.1f, _w, _w * 0.1f);

        public Rect Progress => new(VideoScreen.X, VideoScreen.YMax + _w * 0.03f, VideoScreen.Width, _w * 0.025f);

        public Rect Close => new(_w - _w * 0.16f, _h * 0.04f, _w * 0.12f, _w * 0.12f);

        public Rect NativeAd(float position) => new(_w * 0.1f, System.Math.Clamp(position, 0f, 1f) * (_h - _w * 0.3f), _w * 0.8f, _w * 0.3f);

        public Rect Notice(int index) => new(_w * 0.1f, _h * 0.08f + index * _w * 0.13f, _w * 0.8f, _w * 0.11f);

        public Rect DialogBox(int buttons)
        {
            var bw = _w * 0.84f;
            var bh = bw * 0.5f + buttons * bw * 0.17f;
            return new Rect((_w - bw) / 2f, (_h - bh) / 2f, bw, bh);
        }

        public List<Rect> DialogButtons(int count)
        {
            var box = DialogBox(count);
            var list = new List<Rect>(count);
            for (var i = 0; i < count; i++)
                list.Add(new Rect(box.X + box.Width * 0.12f, box.Y + box.Width * 0.48f + i * box.Width * 0.17f, box.Width * 0.76f, box.Width * 0.13f));
            return list;
        }
    }

    private sealed class VideoAd
    {
        private Action<int>? _answer;

        public VideoAd(string channel, float length, bool closable, Action<int> answer)
        {
            Channel = channel;
            Length = length;
            Closable = closable;
            _answer = answer;
        }

        public string Channel { get; }

        public float Length { get; }

        public bool Closable { get; }

        public float Elapsed { get; set; }

        public bool Done => Elapsed >= Length;

        public void Answer(int isSuccess)
        {
            var a = _answer;
            _answer = null;
            a?.Invoke(isSuccess);
        }
    }

    private sealed class InterstitialAd
    {
        private Action<int>? _closed;

        public InterstitialAd(string channel, float closeDelay, float? autoCloseAfter, Action<int> closed)
        {
            Channel = channel;
            CloseDelay = closeDelay;
            AutoCloseAfter = autoCloseAfter;
            _closed = closed;
        }

        public string Channel { get; }

        public float CloseDelay { get; }

        public float? AutoCloseAfter { get; }

        public float Elapsed { get; set; }

        public bool CanClose => Elapsed >= CloseDelay;

        public void Closed(int isSuccess)
        {
            var c = _closed;
            _closed = null;
            c?.Invoke(isSuccess);
        }
    }

    private sealed record DialogButton(string Label, Action Pressed);

    private sealed record Dialog(string Title, string Body, List<DialogButton> Buttons);

    private sealed class Notice
    {
        public Notice(string text, float left)
        {
            Text = text;
            Left = left;
        }

        public string Text { get; }

        public float Left { get; set; }
    }
}
