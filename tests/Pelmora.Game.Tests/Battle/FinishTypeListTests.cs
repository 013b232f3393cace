/*
 * Checks how the list of finishing moves follows the local archive: which item is marked as in
 * use, which asks for a video and which is hidden. Each test first writes archive values, then
 * calls Initialize to build the items from them, and finally reads the active flags of the items'
 * children or taps a button. The test framework makes a new instance for each case, so the
 * constructor and Dispose give each one its own world and list.
 */
using System.Numerics;
using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;
using Pelmora.Game.Battle;
using Pelmora.Game.Config;

namespace Pelmora.Game.Tests.Battle;

public class FinishTypeListTests : IDisposable
{
    private readonly BattleWorld _w = new();
    private readonly FinishTypeListController _list;

    public FinishTypeListTests()
    {
        var canvas = UiBuilder.CreateCanvas("SkinColour", 40);
        _list = FinishTypeListController.Create(canvas.Transform, Vector2.Zero);
        _w.Step(0.05f);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>Builds the list on the main thread's context, where its picture loads must come back.</summary>
    private void Initialize()
    {
        _w.OnMainThread();
        _list.Initialize();
    }

    private GameObject Item(FinishType t) => _list.ItemOf(t)!;

    private bool Shows(FinishType t, string child) => Item(t).Transform.Find(child)!.GameObject.ActiveSelf;

    private void Click(FinishType t)
    {
        // Time is stepped after the tap so that the assertions see its outcome, including the
        // answer to a requested video.
        _w.Tap(Item(t).GetComponent<Button>()!);
        _w.Step(0.1f);
    }

    [Fact]
    public void Every_move_gets_an_item_marked_by_use_and_lock()
    {
        // Unlocking takes an index, not a FinishType. In these tests 0 goes with Blow, 1 with Spit
        // and 2 with Smash.
        LocalArchive.UnlockFinishType(1);
        LocalArchive.CurrentFinishType = FinishType.Spit;
        Initialize();

        // Comparing with the enum's values in order catches a missing item, an extra one or a
        // changed order.
        Assert.Equal(Enum.GetValues<FinishType>(), _list.dicItems.Values);
        Assert.True(Shows(FinishType.Spit, "OnMark") && Shows(FinishType.Spit, "OnBg"));
        Assert.False(Shows(FinishType.Default, "OnMark"));
        Assert.False(Shows(FinishType.Default, "VideoIcon"));
        Assert.False(Shows(FinishType.Spit, "VideoIcon"));
        Assert.True(Shows(FinishType.Blow, "VideoIcon"));
    }

    [Fact]
    public void Clicking_the_move_in_use_does_nothing_and_an_unlocked_one_becomes_the_move_in_use()
    {
        LocalArchive.UnlockFinishType(0);
        Initialize();
        // Nothing has set the current move, so it is still Default and this tap lands on the one
        // in use.
        Click(FinishType.Default);
        Assert.Empty(_w.Shell.Videos());
        Assert.Equal(FinishType.Default, LocalArchive.CurrentFinishType);

        Click(FinishType.Blow);
        Assert.Empty(_w.Shell.Videos());
        Assert.Equal(FinishType.Blow, LocalArchive.CurrentFinishType);
        Assert.True(Shows(FinishType.Blow, "OnMark"));
        Assert.False(Shows(FinishType.Default, "OnMark"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_locked_move_needs_the_video_and_a_cancelled_one_keeps_the_old_move(int answer, bool unlocked)
    {
        _w.Shell.VideoAnswer = answer;
        Initialize();
        Click(FinishType.Smash);

        Assert.Equal(new[] { FinishTypeListController.VideoChannel }, _w.Shell.Videos());
        Assert.Equal(unlocked ? FinishType.Smash : FinishType.Default, LocalArchive.CurrentFinishType);
        Assert.Equal(unlocked, LocalArchive.UnlockedFinishTypeIndex.Contains(2));
        Assert.True(Shows(FinishType.Smash, "OnBg")); // the clicked item keeps its highlight either way
        // After a cancelled video the two marks part: the highlight sits on Smash while the in-use
        // mark stays on Default.
        Assert.Equal(unlocked, !Shows(FinishType.Default, "OnMark"));
    }

    [Fact]
    public void The_kiss_shows_only_once_every_christmas_level_is_won()
    {
        var count = LevelConfigLoader.XmasLevelCount;
        Assert.True(count > 0);
        // One win short of the full count is the last value that must still hide the kiss; the
        // count itself must show it.
        LocalArchive.CurrentXmasLevel = count - 1;
        Initialize();
        Assert.False(Item(FinishType.Kiss).ActiveSelf);

        LocalArchive.CurrentXmasLevel = count;
        _w.OnMainThread();
        // UpdateItems reads the archive again for items already built, so the kiss appears without
        // a second Initialize.
        _list.UpdateItems();
        Assert.True(Item(FinishType.Kiss).ActiveSelf);
    }
}
