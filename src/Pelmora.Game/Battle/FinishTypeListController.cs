using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Battle;

/// <summary>
/// The finishing moves as a list on the skin-colour screen: pick any unlocked move, or unlock a locked one with a
/// video. The kiss only appears once every Christmas level is won.
/// </summary>
public sealed class FinishTypeListController : Behaviour
{
    public const string VideoChannel = "video_special_finish_dialog";

    /// <summary>One item: a button with children "Icon", "OnBg", "OnMark" and "VideoIcon" (kept inactive).</summary>
    public GameObject? selectionTemplate;
    public Transform? content;

    /// <summary>Item pictures by <see cref="FinishType"/> value, as catalogue keys.</summary>
    public string[] icons = { "FinishType/Hit", "FinishType/Blow", "FinishType/Spit", "FinishType/Smash", "FinishType/Kiss" };

    public readonly Dictionary<GameObject, FinishType> dicItems = new();
    private FinishType _typeSelected;
    private bool _initialized;

    public FinishType TypeSelected => _typeSelected;

    /// <summary>The item of a move, once the list is built.</summary>
    public GameObject? ItemOf(FinishType type) => dicItems.FirstOrDefault(p => p.Value == type).Key;

    /// <summary>Builds the items, the first time the skin-colour screen opens.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            UpdateItems();
            return;
        }

        _initialized = true;
        if (selectionTemplate is null || content is null)
        {
            Log.Error("finishing-move list has no item template or no content to hold it");
            return;
        }

        foreach (var type in Enum.GetValues<FinishType>())
        {
            var item = GameObject.Instantiate(selectionTemplate, content);
            item.Name = "FinishType" + type;
            item.SetActive(true);
            dicItems[item] = type;
            item.GetComponent<Button>()?.OnClick.AddListener(() => OnItemClick(item));
            SetupItem(item, type);
        }

        content.GetComponent<HorizontalLayoutGroup>()?.Rebuild();
    }

    /// <summary>Each later opening: the looks follow the stored move and unlocks again.</summary>
    public void UpdateItems()
    {
        _typeSelected = LocalArchive.CurrentFinishType;
        foreach (var (item, type) in dicItems) SetupItem(item, type);
    }

    private void SetupItem(GameObject item, FinishType type)
    {
        var current = LocalArchive.CurrentFinishType;
        _typeSelected = current;
        item.Transform.Find("OnBg")?.GameObject.SetActive(type == current);
        item.Transform.Find("OnMark")?.GameObject.SetActive(type == current);
        if (item.Transform.Find("Icon")?.GetComponent<Image>() is { } icon && (int)type < icons.Length)
            CatalogSprite.Apply(icon, icons[(int)type], nativeSize: true);
        item.Transform.Find("VideoIcon")?.GameObject.SetActive(type != FinishType.Default && !LocalArchive.UnlockedFinishTypeIndex.Contains((int)type - 1));
        if (type == FinishType.Kiss) item.SetActive(LocalArchive.CurrentXmasLevel >= LevelConfigLoader.XmasLevelCount);
    }

    private void OnItemClick(GameObject item)
    {
        if (content is not null)
            foreach (var child in content.Children)
                child.Find("OnBg")?.GameObject.SetActive(false);
        item.Transform.Find("OnBg")?.GameObject.SetActive(true);
        _typeSelected = dicItems[item];
        Confirm();
    }

    private void Confirm()
    {
        var chosen = _typeSelected;
        if (chosen == LocalArchive.CurrentFinishType) return;
        if (chosen == FinishType.Default || LocalArchive.UnlockedFinishTypeIndex.Contains((int)chosen - 1))
        {
            LocalArchive.CurrentFinishType = chosen;
            UpdateItems();
            return;
        }

        CorvalaSystem.Instance?.GameShowRewardVideoAd(VideoChannel, (success, _) =>
        {
            // A video not watched changes nothing; the clicked item keeps its highlight until the next refresh.
            if (success != 1 || !IsAlive(this)) return;
            LocalArchive.UnlockFinishType((int)chosen - 1);
            LocalArchive.CurrentFinishType = chosen;
            UpdateItems();
        });
    }

    /// <summary>A ready-made list (a row of round move buttons) under <paramref name="parent"/>, for the skin-colour screen.</summary>
    public static FinishTypeListController Create(Transform parent, Vector2 position)
    {
        var root = UiBuilder.CreateRect("FinishTypeList", parent, new Vector2(1000, 240), position);
        var row = UiBuilder.CreateRect("Content", root, new Vector2(1000, 240));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 24;

        var template = UiBuilder.CreateImage("Item", root, new Vector2(180, 200), UiSprites.RoundedRect(40), Color.FromHtml("#F8F1FF"));
        var button = template.GameObject.AddComponent<Button>();
        button.TargetGraphic = template;
        var onBg = UiBuilder.CreateImage("OnBg", template.Transform, new Vector2(196, 216), UiSprites.RoundedRect(44), BattleUi.Pink.WithAlpha(0.35f));
        onBg.RaycastTarget = false;
        onBg.Transform.SetAsFirstSibling();
        var icon = UiBuilder.CreateImage("Icon", template.Transform, new Vector2(150, 150), null, Color.White, new Vector2(0, 10));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var mark = BattleUi.Picture("OnMark", template.Transform, "UI/Icon_Check", new Vector2(60, 60), new Vector2(64, 76));
        mark.RaycastTarget = false;
        BattleUi.Picture("VideoIcon", template.Transform, "UI/VideoMark", new Vector2(64, 48), new Vector2(-58, -72));
        template.GameObject.SetActive(false);

        var list = root.GameObject.AddComponent<FinishTypeListController>();
        list.selectionTemplate = template.GameObject;
        list.content = row;
        return list;
    }
}
