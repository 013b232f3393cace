using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Tweens;

namespace Pelmora.Game.Core;

/// <summary>An endless, gentle scale pulse for a button that invites a tap; it keeps going while the game is paused.</summary>
public sealed class ButtonMotion : Behaviour
{
    private Vector3 _originScale = Vector3.One;
    private Sequence? _seq;

    protected override void Awake() => _originScale = Transform.LocalScale;

    protected override void Start()
    {
        _seq = Tweens.Sequence()
            .Append(Transform.DOScale(_originScale * 1.2f, 0.8f).SetEase(Ease.Linear))
            .Append(Transform.DOScale(_originScale, 0.8f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetUpdate(true)
            .SetTarget(this);
    }

    // Killed rather than left paused: an endless sequence nobody resumes would stay in the tween list forever.
    protected override void OnDestroy()
    {
        _seq?.Kill();
        _seq = null;
    }
}
