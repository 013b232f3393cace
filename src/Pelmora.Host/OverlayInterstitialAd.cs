using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Host;

/// <summary>An interstitial on show: when it may be closed, and the close owed to its caller (given once).</summary>
internal sealed class OverlayInterstitialAd
{
    private Action<int>? _closed;

    public OverlayInterstitialAd(string channel, float closeDelay, float? autoCloseAfter, Action<int> closed)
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
