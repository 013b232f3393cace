/*
 * Derives the overlay rectangles from one view width and height, with y growing downwards. Sizes
 * scale with the width, while several vertical positions follow the height. Nothing is cached, so
 * a draw and a hit test agree as long as both build the layout from the same size.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;

namespace Pelmora.Host;

/// <summary>Where everything sits for a view of a given size; drawing and hit tests share it.</summary>
internal readonly struct OverlayLayout
{
    private readonly float _w;
    private readonly float _h;

    public OverlayLayout(float w, float h)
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

    /// <summary>
    /// Position 0 is the top and 1 puts the bottom edge on the view's; at 400 by 800, 0.5 gives y
    /// 340.
    /// </summary>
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
        // Steps of 0.17 box widths match the height DialogBox adds per button, which leaves 0.06
        // below the last one; change both together.
        for (var i = 0; i < count; i++)
            list.Add(new Rect(box.X + box.Width * 0.12f, box.Y + box.Width * 0.48f + i * box.Width * 0.17f, box.Width * 0.76f, box.Width * 0.13f));
        return list;
    }
}
