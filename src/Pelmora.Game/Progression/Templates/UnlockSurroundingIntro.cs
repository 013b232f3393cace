using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;

namespace Pelmora.Game.Progression.Templates;

/// <summary>
/// The unlock screen's intro: the burst turns in, the sketch rises, the name and the button pop. Enabling it
/// plays it from the start; at the end it hands back to the screen.
/// </summary>
internal sealed class UnlockSurroundingIntro : Behaviour
{
    public const float Length = 1.3f;

    public CanvasUnlockSurroundingController? controller;

    private Sequence? _sequence;

    protected override void OnEnable()
    {
        var root = Transform;
        var burst = root.Find("Pictures/Bg2");
        var girl = root.Find("Girl");
        var title = root.Find("Title");
        var city = root.Find("CityName");
        var button = root.Find("ContinueBtn");
        var seq = Tweens.Sequence();
        if (burst is not null)
        {
            burst.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            seq.Insert(0f, burst.DOScale(1f, 0.6f).SetEase(Ease.OutBack));
        }

        if (girl is not null)
        {
            var at = girl.LocalPosition;
            girl.LocalPosition = at + new Vector3(0, -700, 0);
            seq.Insert(0.1f, girl.DOLocalMove(at, 0.6f).SetEase(Ease.OutCubic));
        }

        foreach (var (t, delay) in new[] { (title, 0.45f), (city, 0.65f), (button, 0.95f) })
        {
            if (t is null) continue;
            t.LocalScale = Vector3.Zero;
            seq.Insert(delay, t.DOScale(1f, 0.35f).SetEase(Ease.OutBack));
        }

        seq.AppendCallback(() => controller?.OnAniComplete());
        seq.SetUpdate(true).SetTarget(this);
        _sequence = seq;
    }

    protected override void OnDisable()
    {
        // Stopping the intro leaves everything where it belongs, as its last frame would.
        Tweens.Kill(this, complete: true);
        _sequence = null;
    }
}
