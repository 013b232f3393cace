using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Host;

/// <summary>A rewarded video on show: its clock and the answer owed to its caller (given once).</summary>
internal sealed class OverlayVideoAd
{
    private Action<int>? _answer;

    public OverlayVideoAd(string channel, float length, bool closable, Action<int> answer)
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
