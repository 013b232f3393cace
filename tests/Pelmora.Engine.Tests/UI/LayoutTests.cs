/*
 * Exercises HorizontalLayoutGroup on a 1000 × 200 row centred in a canvas, comparing the placed
 * cells with positions worked out by hand. The row's centre is the origin, so its edges lie at x =
 * -500 and 500. Each test opens a headless loop before building any UI, adds the group and the
 * cells, triggers a layout, and only then reads corners or sizes. The trigger varies: a forced
 * rebuild through LayoutRebuilder, a stepped frame, or a direct call to Rebuild.
 */
using System.Numerics;
using Pelmora.Engine.UI;

namespace Pelmora.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(3, 60f)]
    [InlineData(3, 40f)]
    [InlineData(4, 60f)]
    [InlineData(4, 40f)]
    public void Children_line_up_centred_with_the_spacing(int count, float spacing)
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var row = UiBuilder.CreateRect("row", canvas.Transform, new Vector2(1000, 200));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var cells = Enumerable.Range(0, count).Select(i => UiBuilder.CreateRect($"cell{i}", row, new Vector2(150, 120))).ToArray();

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        // There is one gap fewer than cells. For 3 cells with a spacing of 60 the block is 450 +
        // 120 = 570 wide, so the centres fall at -285 + 75 = -210, then 0, then 210.
        var total = count * 150 + (count - 1) * spacing;
        for (var i = 0; i < count; i++)
        {
            var centreX = -total / 2f + 75 + i * (150 + spacing);
            // Corners 0 and 2 are diagonally opposite, so their average is the cell's centre.
            var corners = cells[i].GetWorldCorners();
            Assert.Equal(centreX, (corners[0].X + corners[2].X) / 2f, 3);
            Assert.Equal(0f, (corners[0].Y + corners[2].Y) / 2f, 3);
            Assert.Equal(new Vector2(150, 120), cells[i].Rect.Size);
        }
    }

    [Theory]
    [InlineData(3, 60f)]
    [InlineData(4, 40f)]
    public void Controlled_expanding_children_share_the_width_after_padding(int count, float spacing)
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var row = UiBuilder.CreateRect("row", canvas.Transform, new Vector2(1000, 200));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = new RectOffset(20, 30, 10, 10);
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = true;
        // The 10 × 10 starting size must not survive: with control and expansion on, the group
        // sets both dimensions itself.
        var cells = Enumerable.Range(0, count).Select(i => UiBuilder.CreateRect($"cell{i}", row, new Vector2(10, 10))).ToArray();
        loop.Step();

        // The horizontal padding of 20 + 30 and the gaps come off before the division. For 4 cells
        // with a spacing of 40 that leaves (950 - 120) / 4 = 207.5 each. The height is 200 less 10
        // above and 10 below, hence 180.
        var width = (1000 - 50 - spacing * (count - 1)) / count;
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(new Vector2(width, 180), cells[i].Rect.Size);
            Assert.Equal(-500 + 20 + i * (width + spacing), cells[i].GetWorldCorners()[0].X, 3);
        }
    }

    [Fact]
    public void A_row_laid_out_every_frame_follows_children_coming_and_going_without_allocating()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var row = UiBuilder.CreateRect("row", canvas.Transform, new Vector2(1000, 200));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var cells = Enumerable.Range(0, 4).Select(i => UiBuilder.CreateRect($"cell{i}", row, new Vector2(100, 100))).ToList();
        loop.Step();
        cells[3].GameObject.SetActive(false);
        loop.Step();
        // Three cells of 100 centred in the row, whatever the kept buffers held for four.
        Assert.Equal(-150f, cells[0].GetWorldCorners()[0].X, 3);
        cells.Add(UiBuilder.CreateRect("cell4", row, new Vector2(100, 100)));
        cells[3].GameObject.SetActive(true);
        loop.Step();
        // With the fourth cell back and a fifth added, the block is 500 wide and starts at -250.
        // The new cell is last, four widths further on, at 150.
        Assert.Equal(-250f, cells[0].GetWorldCorners()[0].X, 3);
        Assert.Equal(150f, cells[4].GetWorldCorners()[0].X, 3);

        // The row lays itself out each frame: once warm, that costs the collector nothing.
        group.Rebuild();
        // The counter covers this thread only, so tests running in parallel cannot disturb it. It
        // is read after a rebuild with the final set of children, so buffer growth for five cells
        // stays out of the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) group.Rebuild();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Inactive_and_ignored_children_take_no_cell()
    {
        using var loop = GameLoop.CreateHeadless();
        var canvas = UiBuilder.CreateCanvas("C");
        var row = UiBuilder.CreateRect("row", canvas.Transform, new Vector2(1000, 200));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        var a = UiBuilder.CreateRect("a", row, new Vector2(100, 100));
        var hidden = UiBuilder.CreateRect("hidden", row, new Vector2(100, 100));
        hidden.GameObject.SetActive(false);
        var ignored = UiBuilder.CreateRect("ignored", row, new Vector2(100, 100));
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        var b = UiBuilder.CreateRect("b", row, new Vector2(100, 100));

        group.Rebuild();

        Assert.Equal(-500f, a.GetWorldCorners()[0].X, 3);
        // One step of 100 + 10 separates b from a. If the hidden or the ignored child took a cell,
        // b would sit another 110 further right.
        Assert.Equal(-500f + 110f, b.GetWorldCorners()[0].X, 3);
    }
}
