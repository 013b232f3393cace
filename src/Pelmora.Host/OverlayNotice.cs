using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Host;

/// <summary>A short notice and the seconds it has left on screen.</summary>
internal sealed class OverlayNotice
{
    public OverlayNotice(string text, float left)
    {
        Text = text;
        Left = left;
    }

    public string Text { get; }

    public float Left { get; set; }
}
