using System.Globalization;
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Core;
using Pelmora.Game.Home;

namespace Pelmora.Game.Progression;

/// <summary>
/// How close the player is to the next special level ("subject"): a bar fills in percent after a won level; at
/// 100 % the subject's picture pops up with a button that starts it, below that a video can complete the bar.
/// What the buttons do is set by the end of level.
/// </summary>
public class CanvasSubjectScheduleController : CanvasBase
{
    public const string bottom = "Bottom";
    public const string middle = "Middle";
    public const string top = "Top";

    public float startScheduleValue;
    public float endScheduleValue;
    public float scheduleTime = 0.5f;
    public float topImageTime = 0.3f;
    public Text? scheduleText;
    public Dictionary<string, Image> imageDic = new(StringComparer.Ordinal);
    public List<GameObject> panelList = new();
    public GameObject? effect100;
    public string? themeName;
    public Action? onVideoClick;
    public Action? onNoThanksClick;
    public Action? onNextClick;

    public bool IsGetSubject => endScheduleValue == 100f;

    public float StartScheduleValue
    {
        get => startScheduleValue;
        set => startScheduleValue = value;
    }

    public float EndScheduleValue
    {
        get => endScheduleValue;
        set => endScheduleValue = value;
    }

    protected override void Awake()
    {
        base.Awake();
        var images = Transform.Find("BgPanel/Images");
        if (images is not null)
        {
            foreach (var child in images.Children)
            {
                var image = child.GameObject.GetComponent<Image>();
                if (image is not null && !imageDic.ContainsKey(child.GameObject.Name)) imageDic[child.GameObject.Name] = image;
            }
        }

        if (imageDic.TryGetValue(middle, out var bar)) bar.FillAmount = 0f;
        if (imageDic.TryGetValue(top, out var pic)) pic.Transform.LocalScale = Vector3.Zero;
        scheduleText = Transform.Find("BgPanel/TopText/ScheduleText")?.GameObject.GetComponent<Text>();
        if (scheduleText is not null) scheduleText.Content = "0%";
        Bind("BgPanel/BottomButtons/AdPanel/AdBtn", () =>
        {
            Log.Info("点击广告按钮");
            onVideoClick?.Invoke();
        });
        Bind("BgPanel/BottomButtons/AdPanel/NoThanks", () =>
        {
            Log.Info("点击no thanks按钮");
            onNoThanksClick?.Invoke();
        });
        Bind("BgPanel/BottomButtons/NextPanel/NextBtn", () =>
        {
            Log.Info("点击NextBtn按钮");
            onNextClick?.Invoke();
        });
        effect100 = (Transform.Find("fx_jindu_100") ?? CanvasDanScheduleController.FindDeep(Transform, "fx_jindu_100"))?.GameObject;
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        if (imageDic.TryGetValue(top, out var pic)) pic.Transform.DOKill();
        base.OnDestroy();
    }

    /// <summary>
    /// The bar of a won level: <paramref name="levelsSinceUnlock"/> levels since the last unlock (capped at the
    /// offset) step it from (n − 1)/offset to n/offset, in percent.
    /// </summary>
    public static (float Start, float End) GetScheduleRange(int levelsSinceUnlock, int offset)
    {
        if (offset <= 0) return (100f, 100f);
        var n = Math.Clamp(levelsSinceUnlock, 0, offset);
        return ((n - 1f) / offset * 100f, (float)n / offset * 100f);
    }

    public void SetCallbacks(Action? video, Action? noThanks, Action? next)
    {
        onVideoClick = video;
        onNoThanksClick = noThanks;
        onNextClick = next;
    }

    /// <summary>Puts the subject's pictures on the screen's pictures of the same names, at their own sizes.</summary>
    public void GetPicImages(Dictionary<string, Sprite> spriteDic, string tName)
    {
        foreach (var (name, sprite) in spriteDic)
        {
            if (!imageDic.TryGetValue(name, out var image)) continue;
            image.Sprite = sprite;
            image.SetNativeSize();
        }

        themeName = tName;
    }

    public void SetSchedule(float start, float end)
    {
        startScheduleValue = start;
        endScheduleValue = end;
        SetMiddleScheduleValue(start);
    }

    public void SetMiddleScheduleValue(float value)
    {
        if (imageDic.TryGetValue(middle, out var bar)) bar.FillAmount = value / 100f;
    }

    public static string DisposeScheduleStr(float value) => value.ToString("f0", CultureInfo.InvariantCulture) + "%";

    /// <summary>Runs the bar from start to end; then the ad panel below 100 %, or the picture pop and the next panel at 100 %.</summary>
    public void RunSchedule(Action? action)
    {
        // Unscaled, like the other end-of-level screens: the game may be paused behind it.
        Tweens.Float(startScheduleValue, endScheduleValue, scheduleTime, v =>
            {
                if (scheduleText is not null) scheduleText.Content = DisposeScheduleStr(v);
                SetMiddleScheduleValue(v);
            })
            .SetEase(Ease.Linear).SetUpdate(true).SetTarget(this)
            .OnComplete(() =>
            {
                if (!IsGetSubject) ShowBtnPanel((int)MathF.Floor(endScheduleValue) / 100);
                else ShowTopImage(() => ShowBtnPanel(1));
                action?.Invoke();
            });
    }

    public void ShowTopImage(Action? callback)
    {
        if (scheduleText is not null) scheduleText.Content = themeName ?? "";
        effect100?.SetActive(true);
        ProgressionFeedback.Sound(AudiosName.NewConcept);
        if (!imageDic.TryGetValue(top, out var pic))
        {
            callback?.Invoke();
            return;
        }

        pic.Transform.DOScale(1f, topImageTime).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() => callback?.Invoke());
    }

    /// <summary>Shows the button panel at <paramref name="index"/> (0 the ad panel, 1 the next panel) and hides the others.</summary>
    public void ShowBtnPanel(int index)
    {
        var buttons = Transform.Find("BgPanel/BottomButtons");
        if (panelList.Count == 0 && buttons is not null)
        {
            buttons.GameObject.SetActive(true);
            foreach (var c in buttons.Children) panelList.Add(c.GameObject);
        }

        // An index past the last panel names nothing to show.
        if (index < 0 || index >= panelList.Count) return;
        for (var i = 0; i < panelList.Count; i++) panelList[i].SetActive(i == index);
    }

    public void HideButtons()
    {
        Transform.Find("BgPanel/BottomButtons")?.GameObject.SetActive(false);
        panelList.Clear();
    }

    private void Bind(string path, Action onClick)
    {
        var button = Transform.Find(path)?.GameObject.GetComponent<Button>();
        if (button is null)
        {
            Log.Warning($"CanvasSubjectScheduleController: no button at {path}");
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(onClick);
    }
}
