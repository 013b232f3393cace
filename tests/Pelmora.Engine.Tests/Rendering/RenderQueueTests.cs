/*
 * Tests that RenderQueue sorts visible layers by pass, then order, then registration, and notices
 * changes made to a layer after it was registered. It also checks that an unchanged queue hands
 * back the same list and that a change leaves a list handed out earlier intact.
 */
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Tests.Rendering;

public class RenderQueueTests
{
    private sealed class Layer : IDrawLayer
    {
        public Layer(string name, RenderPass pass, int order)
        {
            Name = name;
            Pass = pass;
            Order = order;
        }

        public string Name { get; }

        public RenderPass Pass { get; set; }

        public int Order { get; set; }

        public bool Visible { get; set; } = true;

        public void Draw(IGraphics graphics)
        {
        }

        public override string ToString() => Name;
    }

    /// <summary>
    /// Joins the layers through their ToString, so an expected order can be written as "c,a,b".
    /// </summary>
    private static string Names() => string.Join(",", RenderQueue.InDrawOrder());

    [Fact]
    public void The_order_follows_changes_of_order_pass_and_visibility_made_after_registering()
    {
        using var loop = GameLoop.CreateHeadless();
        var a = new Layer("a", RenderPass.Ui, 5);
        var b = new Layer("b", RenderPass.Ui, 5);
        var c = new Layer("c", RenderPass.World, 9);
        foreach (var l in new[] { a, b, c }) RenderQueue.Register(l);
        // c comes first despite the highest order, because the World pass is drawn before Ui.
        Assert.Equal("c,a,b", Names());

        a.Order = 6;
        Assert.Equal("c,b,a", Names());
        c.Pass = RenderPass.Overlay;
        Assert.Equal("b,a,c", Names());
        b.Visible = false;
        Assert.Equal("a,c", Names());
        b.Visible = true;
        a.Order = 5;
        // Equal orders keep registration order.
        Assert.Equal("a,b,c", Names());
        RenderQueue.Unregister(a);
        Assert.Equal("b,c", Names());
    }

    [Fact]
    public void An_unchanged_queue_is_answered_without_allocating_and_a_kept_answer_does_not_change_under_its_holder()
    {
        using var loop = GameLoop.CreateHeadless();
        // Orders run down from 50 to 1, so the draw order is the reverse of registration and the
        // queue has to sort.
        var layers = Enumerable.Range(0, 50).Select(i => new Layer("l" + i, RenderPass.Ui, 50 - i)).ToList();
        foreach (var l in layers) RenderQueue.Register(l);
        // This call builds the list before the measurement starts, so the loop below only meets
        // the unchanged queue.
        var first = RenderQueue.InDrawOrder();
        Assert.Same(first, RenderQueue.InDrawOrder());

        // The counter covers this thread only, so allocations on other threads do not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) RenderQueue.InDrawOrder();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        layers[0].Visible = false;
        Assert.Equal(49, RenderQueue.InDrawOrder().Count);
        Assert.Equal(50, first.Count);
    }
}
