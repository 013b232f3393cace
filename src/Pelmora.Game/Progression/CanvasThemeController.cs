/*
 * Drives the theme caption from two events: OnMatched runs ShowTheme and OnEnd runs HideTheme,
 * both subscribed in Start and dropped in OnDestroy. ShowTheme sets the texts at once, starts
 * loading the picture and plays the entrance without waiting for it. The loaded sprite is held in
 * _bgLoaded until a newer one replaces it or the canvas is destroyed.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Assets;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.Tweens;
using Pelmora.Engine.UI;
using Pelmora.Game.Config;
using Pelmora.Game.Core;

namespace Pelmora.Game.Progression;

/// <summary>
/// The theme caption: once the rival is matched, the level's theme rises in on its themed picture and stays
/// until the level's closing camera run.
/// </summary>
public class CanvasThemeController : CanvasBase
{
    public Image? themeBg;
    public Text? textTheme;
    public Text? textConcept;

    private Sprite? _bgLoaded;
    /// <summary>
    /// Counts picture loads. Each load keeps its number as a ticket, so one that finishes late can
    /// tell that a newer load has started.
    /// </summary>
    private int _showCount;

    protected override void Awake()
    {
        base.Awake();
        themeBg ??= FindImage("ThemeBg");
        textTheme ??= Transform.Find("ThemeBg/TextTheme")?.GameObject.GetComponent<Text>();
        textConcept ??= Transform.Find("ThemeBg/TextConcept")?.GameObject.GetComponent<Text>();
    }

    protected override void Start()
    {
        CustomEventManager.Instance.AddListener(CustomEventNames.OnMatched, ShowTheme);
        CustomEventManager.Instance.AddListener(CustomEventNames.OnEnd, HideTheme);
    }

    protected override void OnDestroy()
    {
        CustomEventManager.Instance.RemoveListener(CustomEventNames.OnMatched, ShowTheme);
        CustomEventManager.Instance.RemoveListener(CustomEventNames.OnEnd, HideTheme);
        themeBg?.Transform.DOKill();
        ReleaseBg();
        base.OnDestroy();
    }

    public void ShowTheme(string eventName, object? udata)
    {
        var level = LevelConfigLoader.LoadLevelConfig();
        if (level is null)
        {
            Log.Error("CanvasThemeController: no level is loaded; the theme caption is not shown");
            return;
        }

        StuThemeConfig cfg = default;
        var dic = GameValueConfig.Instance?.DicThemeConfig;
        // A missing record does not stop the caption: the level's own text still appears, and
        // cfg.bg stays null, so no load starts.
        if (dic is null || !dic.TryGetValue(level.themeType, out cfg)) Log.Error($"CanvasThemeController: no theme record for {level.themeType}");

        if (textTheme is not null) textTheme.Content = level.theme;
        if (textConcept is not null && dic is not null) textConcept.Color = cfg.conceptColor;
        if (cfg.bg is not null) LoadBg(cfg.bg);

        Show();
        if (themeBg is null) return;
        var t = themeBg.Transform;
        // An entrance still running would fight the reset below, so it is killed first. The new
        // one grows for 0.5 s, holds for 1 s, then moves from y -1000 to -300 in 0.7 s, 2.2 s in
        // all.
        t.DOKill();
        t.LocalPosition = new Vector3(0, -1000, 0);
        t.LocalScale = Vector3.Zero;
        var seq = Tweens.Sequence();
        seq.Append(t.DOScale(1f, 0.5f).SetEase(Ease.OutBack));
        seq.AppendInterval(1f);
        seq.Append(t.DOLocalMove(new Vector3(0, -300, 0), 0.7f).SetEase(Ease.InOutBack));
        seq.SetUpdate(true).SetTarget(t);
    }

    public void HideTheme(string eventName, object? udata) => Hide();

    private void LoadBg(AssetReference reference) => _ = LoadBgAsync(reference);

    // Fire and forget, as a task: see SpriteLease.Load.
    private async Task LoadBgAsync(AssetReference reference)
    {
        var ticket = ++_showCount;
        try
        {
            // By key: the shared reference keeps one handle of its own and would give ours back on its next load.
            var sprite = await Assets.LoadAssetAsync<Sprite>(reference.RuntimeKey);
            // The canvas may have gone, or another load begun, during the await. With loads 1 and
            // 2 under way, 1 no longer equals _showCount, so its sprite is handed back even if it
            // arrives last.
            if (IsDestroyed || ticket != _showCount)
            {
                Assets.Release(sprite);
                return;
            }

            // The old picture is released only once its successor is in hand, so a failed load
            // leaves it in place.
            ReleaseBg();
            _bgLoaded = sprite;
            if (themeBg is null) return;
            themeBg.Sprite = sprite;
            themeBg.SetNativeSize();
        }
        catch (Exception e)
        {
            Log.Warning($"CanvasThemeController: theme picture not available: {e.Message}");
        }
    }

    private void ReleaseBg()
    {
        // Clearing the field afterwards keeps a second call from releasing the same sprite twice.
        if (_bgLoaded is not null) Assets.Release(_bgLoaded);
        _bgLoaded = null;
    }

    private Image? FindImage(string name) => (Transform.Find(name) ?? CanvasDanScheduleController.FindDeep(Transform, name))?.GameObject.GetComponent<Image>();
}
