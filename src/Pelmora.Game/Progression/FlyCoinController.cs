using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;
using Pelmora.Sdk.Backend;

namespace Pelmora.Game.Progression;

/// <summary>
/// Coins that fly from a point into a counter and credit the shell's coin balance one coin at a time. The
/// coin pictures are pooled under this object: inactive children are free for the next flight.
/// </summary>
public class FlyCoinController : SceneSingleton<FlyCoinController>
{
    /// <summary>One coin (scene data).</summary>
    public Sprite? coinSprite;

    /// <summary>Size of a new coin picture, in canvas units.</summary>
    public Vector2 coinSize = new(90, 90);

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.IsDestroyed) return;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Flies min(<paramref name="flyCount"/>, <paramref name="addCoins"/>) coins; each carries an equal share and
    /// the last one the remainder too.
    /// </summary>
    public void FlyCoin(Vector3 startPosition, Transform end, int addCoins, int flyCount)
    {
        GameObject.SetActive(true);
        var n = Math.Min(flyCount, addCoins);
        if (n <= 0 || end is null) return;

        var free = new List<GameObject>();
        foreach (var c in Transform.Children)
            if (!c.GameObject.ActiveSelf) free.Add(c.GameObject);
        while (free.Count < n) free.Add(NewCoin(startPosition));

        var s = end.LocalScale;
        var share = addCoins / n;
        for (var k = 0; k < n; k++)
        {
            var index = k;
            var coin = free[k];
            var amount = share + (k == n - 1 ? addCoins % n : 0);
            coin.SetActive(true);
            coin.Transform.Position = startPosition;
            coin.Transform.DOMove(end.Position, 0.5f).SetDelay(k * 0.1f).SetEase(Ease.OutSine).OnComplete(() =>
            {
                coin.SetActive(false);
                UserManager.AddCoin(amount);
                var pulse = Tweens.Sequence();
                pulse.Append(end.DOScale(s + new Vector3(0.2f), 0.05f));
                pulse.Append(end.DOScale(s, 0.05f));
                pulse.SetEase(Ease.InCubic);
                if (index == n - 1) pulse.OnComplete(() => end.LocalScale = s);
                Log.Info(string.Format("FlyCoin {0} Add {1}", index, amount));
            });
        }
    }

    private GameObject NewCoin(Vector3 startPosition)
    {
        var coin = new GameObject("Coin", typeof(RectTransform));
        coin.Transform.SetParent(Transform, false);
        coin.Transform.Position = startPosition;
        var image = coin.AddComponent<Image>();
        image.Sprite = coinSprite;
        image.RaycastTarget = false;
        ((RectTransform)coin.Transform).SizeDelta = coinSize;
        coin.Transform.LocalScale = Vector3.One;
        return coin;
    }
}
