/*
 * Tests the wardrobe screen, where the player picks a skin tone and sees the list of finishing
 * moves. The fixture creates the screen without showing it, so a test can set stored values first
 * and then call Open, which shows the screen and lets its loads settle. Two marks are compared
 * throughout: OnBg follows the tapped tone, OnMark the stored one. The second class shows a screen
 * whose pictures have not arrived yet.
 */
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Config;
using Pelmora.Game.Home;

namespace Pelmora.Game.Tests.Home;

public class WardrobeTests : IDisposable
{
    private readonly HomeWorld _w = new();
    private readonly List<int> _applied = new();
    private readonly CanvasSkinColorController _screen;

    public WardrobeTests()
    {
        // Replaces the hook that applies a tone with one that only records it, so tests can tell
        // whether and with which tone it was called.
        HomeSeams.ApplySkinColor = _applied.Add;
        _screen = _w.Open<CanvasSkinColorController>(HomeTemplates.SkinColorKey);
    }

    public void Dispose() => _w.Dispose();

    private void Open()
    {
        // The loop first: it makes the main-thread context current before the opening starts its loads.
        var loop = _w.Loop;
        _screen.Show();
        loop.StepFrames(1);
        _w.Settle();
    }

    private GameObject Colour(int i) => _screen.content!.GetChild(i).GameObject;

    /// <summary>
    /// Gives the indices of the tones whose named child is active, so expecting { 2 } also proves
    /// that the other buttons are unmarked.
    /// </summary>
    private int[] With(string child) =>
        Enumerable.Range(0, _screen.content!.ChildCount).Where(i => Colour(i).Transform.Find(child)!.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void Opening_builds_one_button_per_tone_and_marks_the_stored_one()
    {
        // Tone 2 differs from 3, which the closing test finds in force without storing anything,
        // so a mark on 2 must come from this value.
        LocalArchive.CurrentSkinColor = 2;
        Open();

        Assert.Equal(4, _screen.content!.ChildCount);
        Assert.Equal(new[] { "UI/SkinColor_0", "UI/SkinColor_1", "UI/SkinColor_2", "UI/SkinColor_3" },
            Enumerable.Range(0, 4).Select(i => Colour(i).Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite!.Name));
        Assert.Equal(new[] { 2 }, With("OnBg"));
        Assert.Equal(new[] { 2 }, With("OnMark"));
        Assert.True(_screen.IsShow);

        _screen.Hide();
        // A second opening has to reuse the buttons; building them again without removing the old
        // ones would give eight.
        Open();
        Assert.Equal(4, _screen.content.ChildCount);
    }

    [Fact]
    public void The_finishing_move_list_is_built_on_the_first_opening_and_refreshed_on_later_ones()
    {
        Open();
        var list = _screen.finishTypeListController!;
        Assert.Equal(5, list.dicItems.Count);
        Assert.False(list.ItemOf(FinishType.Kiss)!.ActiveSelf);
        Assert.True(list.ItemOf(FinishType.Default)!.Transform.Find("OnMark")!.GameObject.ActiveSelf);

        _screen.OnCloseButtonClick();
        // These values change while the screen is closed, so only a refresh on the next opening
        // can bring them into the list.
        LocalArchive.UnlockFinishType(0);
        LocalArchive.CurrentFinishType = FinishType.Blow;
        LocalArchive.CurrentXmasLevel = 5;
        Open();

        Assert.Equal(5, list.dicItems.Count);
        // Five children as well as five dictionary entries: a rebuilt list could have the right
        // dictionary and still leave old objects under the content.
        Assert.Equal(5, list.content!.ChildCount);
        Assert.True(list.ItemOf(FinishType.Kiss)!.ActiveSelf);
        Assert.True(list.ItemOf(FinishType.Blow)!.Transform.Find("OnMark")!.GameObject.ActiveSelf);
        Assert.False(list.ItemOf(FinishType.Blow)!.Transform.Find("VideoIcon")!.GameObject.ActiveSelf);
        Assert.False(list.ItemOf(FinishType.Default)!.Transform.Find("OnMark")!.GameObject.ActiveSelf);
        // The move pictures are drawn large; on the wardrobe's buttons they are kept to the button.
        _w.Loop.StepFrames(3);
        var icon = (RectTransform)list.ItemOf(FinishType.Blow)!.Transform.Find("Icon")!;
        // The extra 0.01 allows for float rounding when the picture is scaled down to 150.
        Assert.True(icon.SizeDelta.X <= 150.01f && icon.SizeDelta.Y <= 150.01f, $"icon is {icon.SizeDelta}");
    }

    [Fact]
    public void Closing_without_confirming_changes_nothing()
    {
        Open();
        _w.Tap(Colour(1).GetComponent<Button>()!);
        // A tap moves only the background, from 3 to 1. The check mark waits for the confirmation.
        Assert.Equal(new[] { 1 }, With("OnBg"));
        Assert.Equal(new[] { 3 }, With("OnMark"));

        _w.Tap(_screen.Transform.Find("Panel/BtnClose")!.GameObject.GetComponent<Button>()!);

        Assert.False(_screen.IsShow);
        Assert.Equal(3, LocalArchive.CurrentSkinColor);
        Assert.Empty(_applied);
        Assert.Empty(_w.Calls("gameLogEvent"));

        Open();
        // The dropped preview must not survive the reopening: the background is back on 3.
        Assert.Equal(new[] { 3 }, With("OnBg"));
        Assert.Equal(new[] { 3 }, With("OnMark"));
    }

    [Fact]
    public void Confirming_stores_the_tone_paints_the_face_and_reports_it()
    {
        Open();
        _w.Tap(Colour(0).GetComponent<Button>()!);

        _w.Tap(_screen.Transform.Find("Panel/BtnConfirm")!.GameObject.GetComponent<Button>()!);

        Assert.Equal(0, LocalArchive.CurrentSkinColor);
        Assert.Equal(new[] { 0 }, _applied);
        Assert.False(_screen.IsShow);
        // Exactly one event is expected, with its name first and then a JSON text in which the
        // tone is a string.
        var log = Assert.Single(_w.Calls("gameLogEvent"));
        Assert.Equal("custom_skin_color_select", log[0]);
        Assert.Equal("{\"skin\":\"0\"}", log[1]);
    }
}

public class WardrobeOpenedEarlyTests : IDisposable
{
    private readonly HomeWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Tones_whose_pictures_arrive_after_the_first_opening_still_appear_on_their_buttons()
    {
        var go = _w.Loop.Wait(Engine.Assets.Assets.InstantiateAsync(HomeTemplates.SkinColorKey));
        var screen = go.GetComponent<CanvasSkinColorController>()!;
        // Makes sure the test meets its own condition. With the pictures already loaded it would
        // pass without trying the late arrival.
        Assert.Contains(screen.selectionIcons, s => s is null);

        screen.Show();
        _w.Settle();

        Assert.Equal(4, screen.content!.ChildCount);
        for (var i = 0; i < 4; i++)
        {
            var icon = screen.content.GetChild(i).Find("Icon")!.GameObject.GetComponent<Image>()!;
            Assert.Equal("UI/SkinColor_" + i, icon.Sprite?.Name);
            // The right sprite is not enough, since a disabled Image would still draw nothing.
            Assert.True(icon.Enabled);
        }
    }
}
