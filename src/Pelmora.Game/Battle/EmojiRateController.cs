using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Home;

namespace Pelmora.Game.Battle;

/// <summary>One rating marker: a leader line drawn out from a face region, then an emoji popping at its end.</summary>
public sealed class EmojiRateController : Behaviour
{
    /// <summary>The leader line; its pivot sits at the anchor so its width grows away from it.</summary>
    public Image? line;
    public Image? emojiImage;

    /// <summary>The four faces from worst to best, as catalogue pictures.</summary>
    public string[] emojis = { "UI/Emoji_0", "UI/Emoji_1", "UI/Emoji_2", "UI/Emoji_3" };

    private Sequence? _sequence;

    /// <summary>The face shown, 0 (worst) to 3 (best).</summary>
    public int FaceIndex { get; private set; } = -1;

    /// <summary>3 or less, 4–5, 6–7, 8 or more.</summary>
    public static int FaceFor(int score) => score <= 3 ? 0 : score <= 5 ? 1 : score <= 7 ? 2 : 3;

    public void Show(StuEmojiRate config, int score, int index)
    {
        if (line is null || emojiImage is null) return;
        var lineRt = line.RectTransform;
        lineRt.LocalScale = new Vector3(config.isRight ? 1f : -1f, 1f, 1f);
        lineRt.SizeDelta = new Vector2(0f, lineRt.SizeDelta.Y);
        FaceIndex = FaceFor(score);
        CatalogSprite.Apply(emojiImage, emojis[FaceIndex], nativeSize: true);
        var face = emojiImage.Transform;
        face.LocalScale = Vector3.Zero;
        face.LocalPosition = new Vector3(config.isRight ? config.lineLength : -config.lineLength, 0f, 0f);

        var length = config.lineLength;
        this.DelayAction(index * 0.3f, () =>
        {
            _sequence = Tweens.Sequence()
                .Append(lineRt.DOSizeDelta(new Vector2(length, lineRt.SizeDelta.Y), 0.2f).SetEase(Ease.Linear))
                .AppendCallback(VibratorController.GameVibratorWeak)
                .Append(face.DOScale(1f, 0.2f).SetEase(Ease.OutBack))
                .SetUpdate(true);
        }, useRealTime: true);
    }

    /// <summary>Line and face shrink away together, then the marker is gone.</summary>
    public void Hide()
    {
        _sequence?.Kill();
        if (line is null || emojiImage is null)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        var lineRt = line.RectTransform;
        Tweens.Sequence()
            .Append(lineRt.DOSizeDelta(new Vector2(0f, lineRt.SizeDelta.Y), 0.2f).SetEase(Ease.Linear))
            .Join(emojiImage.Transform.DOScale(0f, 0.2f).SetEase(Ease.InBack))
            .AppendCallback(() => GameObject.Destroy(GameObject))
            .SetUpdate(true);
    }

    protected override void OnDestroy() => _sequence?.Kill();
}
