using Pelmora.Engine;
using Pelmora.Engine.Rendering;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Core;
using Pelmora.Sdk.Bridge;

namespace Pelmora.Game.Home;

/// <summary>
/// The wardrobe: pick the girl's skin colour (confirmed colours are stored and painted on her face at once) and,
/// on the same screen, the finishing-move list.
/// </summary>
public sealed class CanvasSkinColorController : CanvasBase
{
    private int _selection;
    private bool _opened;

    /// <summary>The finishing-move list on this screen.</summary>
    public FinishTypeListController? finishTypeListController;
    public GameObject? selectionTemplate;
    public Transform? content;
    public Sprite?[] selectionIcons = Array.Empty<Sprite?>();

    public int Selection => _selection;

    /// <summary>Opens the wardrobe on the colour in use.</summary>
    public override void Show()
    {
        if (!_opened)
        {
            BuildButtons();
            finishTypeListController?.Initialize();
            _opened = true;
        }
        else
        {
            finishTypeListController?.UpdateItems();
        }

        var current = LocalArchive.CurrentSkinColor;
        OnDoSelection(current);
        SetOnMarkStatus(current);
        base.Show();
    }

    /// <summary>A colour's picture arrived (possibly after the buttons were built): show it on its button too.</summary>
    public void SetIcon(int index, Sprite sprite)
    {
        if ((uint)index >= (uint)selectionIcons.Length) return;
        selectionIcons[index] = sprite;
        if (!_opened || content is null || index >= content.ChildCount) return;
        ShowIcon(content.GetChild(index).GameObject, sprite);
    }

    private static void ShowIcon(GameObject item, Sprite sprite)
    {
        var icon = item.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        if (icon is null) return;
        icon.Sprite = sprite;
        icon.SetNativeSize();
        icon.Enabled = true;
    }

    private void BuildButtons()
    {
        if (selectionTemplate is null || content is null) return;
        for (var i = 0; i < selectionIcons.Length; i++)
        {
            var item = GameObject.Instantiate(selectionTemplate, content);
            item.Name = "Color" + i;
            item.SetActive(true);
            CatalogPicture.BeginAll(item);
            if (selectionIcons[i] is { } sprite) ShowIcon(item, sprite);

            var index = i;
            var button = item.GetComponent<Button>();
            button?.OnClick.RemoveAllListeners();
            button?.OnClick.AddListener(() => OnDoSelection(index));
        }

        (content.GameObject.GetComponent<HorizontalLayoutGroup>())?.Rebuild();
    }

    /// <summary>Highlights colour <paramref name="index"/> as the one being looked at.</summary>
    public void OnDoSelection(int index)
    {
        _selection = index;
        ShowOnly("OnBg", index);
    }

    /// <summary>Moves the in-use mark to colour <paramref name="index"/>.</summary>
    public void SetOnMarkStatus(int index)
    {
        _selection = index;
        ShowOnly("OnMark", index);
    }

    public void OnConfirmButtonClick()
    {
        LocalArchive.CurrentSkinColor = _selection;
        HomeSeams.ApplySkinColor(_selection);
        Hide();
        EventLogController.SkinColorSelect(_selection);
    }

    public void OnCloseButtonClick() => Hide();

    private void ShowOnly(string childName, int index)
    {
        if (content is null) return;
        for (var i = 0; i < content.ChildCount; i++)
            content.GetChild(i).Find(childName)?.GameObject.SetActive(i == index);
    }
}
