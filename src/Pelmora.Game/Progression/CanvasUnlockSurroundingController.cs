/*
 * Shows the unlock screen when OnSceneUnlock arrives: OnThemeChange records the unlock, fills in
 * the pictures and texts, shows the canvas and restarts the intro. The end of the intro leads to
 * OnAniComplete, which enables the EventSystem. The continue button then fades the canvas group,
 * and Faded hides the screen and restores it for the next unlock. _isFading is set from the
 * accepted click until Faded ends.
 */
using Pelmora.Engine;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Core;
using Pelmora.Game.Home;

namespace Pelmora.Game.Progression;

/// <summary>
/// Announces a newly reached set of surroundings (backdrop, city name, girl sketch) and records it as unlocked.
/// Taps stay blocked until the intro has played; the continue button fades the screen away.
/// </summary>
public class CanvasUnlockSurroundingController : CanvasBase
{
    public Image? bg;
    public Image? bg2;
    public Image? girl;
    public Text? cityName;
    public Text? title;

    /// <summary>The screen's intro animation; it calls <see cref="OnAniComplete"/> when it is done.</summary>
    public Behaviour? animator;

    public CanvasGroup? canvasGroup;

    private bool _isFading;

    public bool IsFading => _isFading;

    protected override void Awake()
    {
        base.Awake();
        bg ??= Find<Image>("Bg");
        bg2 ??= Find<Image>("Bg2");
        girl ??= Find<Image>("Girl");
        cityName ??= Find<Text>("CityName");
        title ??= Find<Text>("Title");
        canvasGroup ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        var button = Find<Button>("ContinueBtn");
        if (button is not null)
        {
            // Cleared first so that one click runs the handler once.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OnContinueBtnClick);
        }

        // Held off here so the intro waits for an unlock event.
        if (animator is not null) animator.Enabled = false;
    }

    protected override void Start() => CustomEventManager.Instance.AddListener(CustomUIEventNames.OnSceneUnlock, OnThemeChange);

    protected override void OnDestroy()
    {
        CustomEventManager.Instance.RemoveListener(CustomUIEventNames.OnSceneUnlock, OnThemeChange);
        canvasGroup?.DOKill();
        base.OnDestroy();
    }

    public void OnThemeChange(string eventName, object? udata)
    {
        if (udata is not StuSceneUnlockInfo info)
        {
            Log.Error("OnSceneUnlock without its StuSceneUnlockInfo");
            return;
        }

        LocalArchive.UnlockBg(info.index);
        var surroundings = GameValueConfig.Instance?.surroundingsConfig;
        // An index outside the list gives null instead of throwing: with 3 records, both -1 and 3
        // do. The screen still opens then, since the pictures come from the event's payload; only
        // the city name and the text colours keep their earlier values.
        StuSurroundingsConfig? cfg = surroundings is not null && info.index >= 0 && info.index < surroundings.Count ? surroundings[info.index] : null;
        if (cfg is null) Log.Error($"CanvasUnlockSurroundingController: no surroundings record {info.index}");

        Picture(bg, info.bg);
        Picture(bg2, info.bg2);
        Picture(girl, info.girlSketch);
        if (cfg is { } c)
        {
            if (cityName is not null)
            {
                cityName.Content = c.name;
                cityName.Color = c.nameColor;
            }

            if (title is not null) title.Color = c.titleColor;
        }

        Show();
        if (animator is not null)
        {
            // Re-enabling replays the intro from its start.
            animator.Enabled = false;
            animator.Enabled = true;
        }
        else
        {
            // With no animator nothing would report the end of the intro, so it is reported at
            // once and taps are not left waiting.
            OnAniComplete();
        }

        ProgressionFeedback.Sound(AudiosName.NewConcept);
    }

    /// <summary>The end of the intro: taps reach the game again.</summary>
    public void OnAniComplete()
    {
        // The search includes inactive objects, so an EventSystem on one is found too. Only the
        // component is enabled; its object's active state is left alone.
        var events = GameObject.FindObjectOfType<EventSystem>(includeInactive: true);
        if (events is not null) events.Enabled = true;
    }

    public void OnContinueBtnClick()
    {
        // A second tap during the 0.2 s fade is ignored, so only one fade runs and Faded is called
        // once for it.
        if (_isFading) return;
        _isFading = true;
        if (animator is not null) animator.Enabled = false;
        if (canvasGroup is null)
        {
            Faded();
            return;
        }

        canvasGroup.DOFade(0f, 0.2f).SetEase(Ease.InSine).SetUpdate(true).OnComplete(Faded);
    }

    private void Faded()
    {
        Hide();
        // Alpha returns to 1 only after Hide; otherwise the next unlock would open on a fully
        // faded group.
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        _isFading = false;
    }

    private static void Picture(Image? image, Engine.Rendering.Sprite? sprite)
    {
        if (image is null) return;
        // A null sprite is assigned as well, which clears the picture of an earlier unlock; only
        // the resize is skipped, as there is no sprite to take a size from.
        image.Sprite = sprite;
        image.Color = Color.White;
        if (sprite is not null) image.SetNativeSize();
    }

    private T? Find<T>(string name) where T : class =>
        (Transform.Find(name) ?? CanvasDanScheduleController.FindDeep(Transform, name))?.GameObject.GetComponent<T>();
}
