/*
 * Runs the scenery of a level: it picks one building, puts icons on the station arches and turns
 * like counts into heights on the tower. Awake finds the parts by name and hides the tower;
 * InitLikeSystem then scales it, fills the labels and stores the rise in dirTempPos and the
 * objects that share it in moveList. ShowTower and StartHeart reveal the two hidden groups, and
 * ResultCtrl calls DoHeartResult, which plays the stored values as tweens. InitLikeSystem has to
 * run before DoHeartResult, or the rise is zero and moveList holds only nulls.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Game.Archive;
using Pelmora.Game.Core;
using Pelmora.Game.Home;
using Pelmora.Game.Progression;

namespace Pelmora.Game.Battle;

/// <summary>
/// The level's scenery apart from the runners: the buildings of the surroundings, the station arches with their
/// icons, and the like tower — a strength tester whose weight shoots up to the likes won.
/// </summary>
public sealed class SceneMrg : SceneSingleton<SceneMrg>
{
    /// <summary>
    /// Tied to LikesAtScaleOne: 300 / 50 gives the 6 that InitLikeSystem divides the tower height
    /// by, so changing either constant means changing that divisor too.
    /// </summary>
    public const int LikesPerMarker = 50;
    public const float LikesAtScaleOne = 300f;

    public Transform? buildGroup;
    public Transform? likeRoot;
    public Transform? bodyRoot;
    public Transform? headRoot;
    public Transform? dumbbell;
    public Vector3 dumbbellPos;
    public Transform?[] moveList = new Transform?[4];
    public float dirTempPos;
    public Transform? lastBest;
    public WorldLabel? currentCountText;
    public int currentCount;

    // The station icons come from the home screen, which goes away as the run starts; the arches hold their own claim.
    private readonly List<Task<Sprite>> _iconClaims = new();

    protected override void Awake()
    {
        base.Awake();
        // The base call can leave this object destroyed; stopping here keeps it from looking up
        // and hiding parts.
        if (IsDestroyed) return;
        buildGroup = Transform.Find("BuildGroup");
        likeRoot = Transform.Find("LikeRoot");
        bodyRoot = Transform.Find("LikeRoot/BodyRoot");
        headRoot = Transform.Find("LikeRoot/HeadRoot");
        dumbbell = Transform.Find("LikeRoot/Dumbbell");
        lastBest = Transform.Find("LikeRoot/LastBest");
        currentCountText = dumbbell?.Find("Current/Scale")?.GameObject.GetComponent<WorldLabel>();
        likeRoot?.GameObject.SetActive(false);
        // HeartRoot is switched off separately inside the hidden LikeRoot, so ShowTower brings up
        // the tower without it until StartHeart runs.
        Transform.Find("LikeRoot/HeartRoot")?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!DebugKeys.Enabled || !Input.GetKeyDown(KeyCode.Space)) return;
        Log.Info("++++");
        SoundController.PlayClip(AudiosName.HeartHammer, true);
    }

    public void ShowBuild(int index)
    {
        if (buildGroup is null) return;
        // All buildings are hidden first, so an index without a matching Building_ child leaves
        // none showing and logs a warning. The same index picks the city title by child order,
        // which must therefore agree with the building numbers.
        foreach (var c in buildGroup.Children) c.GameObject.SetActive(false);
        var building = buildGroup.Find("Building_" + index);
        if (building is null) Log.Warning($"no building for surroundings {index}");
        building?.GameObject.SetActive(true);
        if (LocalArchive.IsPlayingXmas) return;
        var titles = headRoot?.Find("TitleCity");
        if (titles is null) return;
        for (var i = 0; i < titles.ChildCount; i++) titles.GetChild(i).GameObject.SetActive(i == index);
    }

    public void SetMakeupIcon(IList<Sprite?> iconList)
    {
        var arches = Transform.Find("ChangeGroup");
        if (arches is null) return;
        for (var i = 0; i < 4 && i < arches.ChildCount && i < iconList.Count; i++)
        {
            var icon = arches.GetChild(i).Find("Icon");
            if (icon is not { ChildCount: > 0 }) continue;
            var holder = icon.GetChild(0).GameObject;
            var sprite = holder.GetComponent<WorldSprite>() ?? holder.AddComponent<WorldSprite>();
            var picture = iconList[i];
            // A claim is taken only on a named picture that still has references, with its name as
            // the load key. OnDestroy gives back one release for each claim stored here.
            if (picture is not null && Assets.GetReferenceCount(picture) > 0 && !string.IsNullOrEmpty(picture.Name))
                _iconClaims.Add(Assets.LoadAssetAsync<Sprite>(picture.Name));
            sprite.Sprite = picture;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var claim in _iconClaims)
        {
            // Finished loads are released at once; pending or failed ones go to ReleaseWhenLoaded,
            // so a load that ends after this object is gone is still given back.
            if (claim.IsCompletedSuccessfully) Assets.Release(claim.Result);
            else ReleaseWhenLoaded(claim);
        }

        _iconClaims.Clear();
    }

    /// <summary>
    /// Nothing can await an async void method, so a failed load has to be caught and logged inside
    /// it.
    /// </summary>
    private static async void ReleaseWhenLoaded(Task<Sprite> claim)
    {
        try
        {
            Assets.Release(await claim);
        }
        catch (Exception e)
        {
            Log.Warning($"a station icon could not be released: {e.Message}");
        }
    }

    public void ToggleGround(bool isShow)
    {
        Transform.Find("ChangeGroup")?.GameObject.SetActive(isShow);
        buildGroup?.GameObject.SetActive(isShow);
    }

    public void InitLikeSystem(int totalCount, int resultCount, int lastCount)
    {
        if (bodyRoot is null || headRoot is null || likeRoot is null) return;
        // Both positions are read before the body is scaled and the head moved, because unit comes
        // from the tower's height as first placed. A sixth of it stands for 50 likes: a distance
        // of 12 makes unit 2.
        var headStart = headRoot.Position;
        var bodyStart = bodyRoot.Position;
        bodyRoot.LocalScale = new Vector3(1, totalCount / LikesAtScaleOne, 1);
        if (bodyRoot.Find("HeadPos") is { } headPos) headRoot.Position = headRoot.Position with { Y = headPos.Position.Y };
        var unit = Vector3.Distance(headStart, bodyStart) / 6f;

        var scale = likeRoot.Find("HeartScale");
        if (scale is { ChildCount: > 0 })
        {
            var template = scale.GetChild(0);
            if (totalCount >= LikesPerMarker)
            {
                // Integer division drops the remainder: 320 likes give six markers, 50 to 300,
                // each one unit above the last.
                for (var i = 1; i <= totalCount / LikesPerMarker; i++)
                {
                    var marker = GameObject.Instantiate(template.GameObject, scale);
                    marker.Name = "Marker_" + i * LikesPerMarker;
                    if (marker.Transform.Find("Scale")?.GameObject.GetComponent<WorldLabel>() is { } label) label.Text = (i * LikesPerMarker).ToString();
                    marker.Transform.Position = marker.Transform.Position with { Y = scale.Position.Y + unit * i };
                }
            }

            // When no markers were added and the template is the only child, this hides the
            // template itself.
            scale.GetChild(scale.ChildCount - 1).GameObject.SetActive(false);
        }

        // With unit 2 and 120 likes won, the rise is 2 / 50 * 120 = 4.8 world units.
        dirTempPos = unit / LikesPerMarker * resultCount;
        if (lastBest is not null)
        {
            lastBest.Position = lastBest.Position with { Y = bodyRoot.Position.Y + unit / LikesPerMarker * lastCount };
            lastBest.GameObject.SetActive(false);
        }

        if (likeRoot.Find("HeartRoot/Heart/Scale")?.GameObject.GetComponent<WorldLabel>() is { } heart) heart.Text = resultCount.ToString();
        moveList = new[]
        {
            Transform.Find("ChangeGroup"),
            PlayerManager.HasInstance ? PlayerManager.Instance.Transform : null,
            CameraManager.HasInstance ? CameraManager.Instance.Transform : null,
            RankManager.Instance.Transform,
        };
        currentCount = resultCount;
        if (currentCountText is not null) currentCountText.Text = resultCount.ToString();
    }

    public void ShowTower() => likeRoot?.GameObject.SetActive(true);

    public void StartHeart() => Transform.Find("LikeRoot/HeartRoot")?.GameObject.SetActive(true);

    public void DoHeartResult()
    {
        var label = currentCountText;
        // Only the text runs down to 0; currentCount keeps the result. The label's parent is
        // hidden once the count ends.
        Tweens.Float(currentCount, 0f, 2f, v =>
        {
            if (label is not null) label.Text = v.ToString("F0");
        }).SetTarget(this).OnComplete(() => label?.Transform.Parent?.GameObject.SetActive(false));

        if (dumbbell is null || bodyRoot is null) return;
        dumbbellPos = dumbbell.Position;
        foreach (var t in moveList)
        {
            // The arches, player or camera may have been missing when InitLikeSystem filled the
            // list.
            if (t is null) continue;
            t.DOMove(t.Position + new Vector3(0, dirTempPos, 0), 2f);
        }

        var weight = dumbbell;
        var home = dumbbellPos;
        weight.DOMoveY(bodyRoot.Position.Y + dirTempPos, 2f).OnComplete(() =>
        {
            lastBest?.GameObject.SetActive(true);
            // At the top the weight's first child moves to the weight's parent with its world
            // position kept, so it stays up there while the weight drops home in one second.
            if (weight.ChildCount > 0) weight.GetChild(0).SetParent(weight.Parent, true);
            weight.DOMove(home, 1f);
        });
    }
}
