using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;

namespace Pelmora.Sdk.Bridge;

/// <summary>A short message near the bottom of the view: fades in, holds, fades out, then hides its object.</summary>
public class Toast : Behaviour
{
    public const float FadeIn = 0.35f;
    public const float Hold = 1.5f;
    public const float FadeOut = 0.35f;

    public static Toast? instance;

    private Sequence? _sequence;

    /// <summary>Its opacity fades the whole toast.</summary>
    public CanvasGroup? canvasGroupImage;

    public Text? textToast;

    protected override void Awake()
    {
        instance = this;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _sequence?.Kill();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnShow(string content)
    {
        GameObject.SetActive(true);
        if (textToast is not null) textToast.Content = content ?? "";
        _sequence?.Kill();
        if (canvasGroupImage is null)
        {
            Log.Warning("Toast: no canvas group to fade");
            return;
        }

        canvasGroupImage.Alpha = 0f;
        // Unscaled, so a toast shown while the game is paused still comes and goes.
        _sequence = Tweens.Sequence()
            .Append(canvasGroupImage.DOFade(1f, FadeIn))
            .AppendInterval(Hold)
            .Append(canvasGroupImage.DOFade(0f, FadeOut))
            .AppendCallback(() =>
            {
                if (!IsDestroyed) GameObject.SetActive(false);
            })
            .SetUpdate(true)
            .SetTarget(this);
    }
}
