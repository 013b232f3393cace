/*
 * Checks what GameObject.Instantiate does with fields, references and lifecycle calls when it
 * copies a tree or a component. Probe supplies one field for each kind of reference and writes its
 * lifecycle calls to a static journal, which the tests clear just before the calls they want to
 * observe.
 */
using System.Numerics;
using Pelmora.Engine;

namespace Pelmora.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, but the journal is static and would carry
    /// entries over.
    /// </summary>
    public InstantiateTests() => Probe.Journal.Clear();

    [Fact]
    public void References_inside_the_copied_tree_point_at_the_copies_and_outside_ones_are_kept()
    {
        using var loop = Probe.FreshWorld();
        var outside = new GameObject("outside");
        var root = new GameObject("runner");
        var head = new GameObject("head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 2, 0);
        var hand = new GameObject("hand");
        hand.Transform.SetParent(root.Transform, false);

        var rootProbe = root.AddComponent<Probe>();
        rootProbe.Label = "root";
        var headProbe = head.AddComponent<Probe>();
        headProbe.Label = "head";
        rootProbe.Other = head;
        rootProbe.Partner = headProbe;
        rootProbe.Friends = new List<GameObject> { head, outside };
        rootProbe.Marks = new[] { hand.Transform };
        // A delegate bound to the original probe, so the copy has to bind its own to a new target.
        rootProbe.Callback = rootProbe.Hello;
        headProbe.Other = outside;
        // Drops the entries made while the tree was built, so that only the copies' calls are
        // checked below.
        Probe.Journal.Clear();

        var copy = GameObject.Instantiate(root);
        var copyProbe = copy.GetComponent<Probe>()!;
        var copyHead = copy.Transform.Find("head")!.GameObject;

        Assert.Equal("runner(Clone)", copy.Name);
        Assert.NotSame(root, copy);
        Assert.Same(copyHead, copyProbe.Other);
        Assert.Same(copyHead.GetComponent<Probe>(), copyProbe.Partner);
        // The list holds one object from inside the tree and one from outside: head is swapped for
        // its copy, outside stays, and the list itself is a new one.
        Assert.Equal(new[] { copyHead, outside }, copyProbe.Friends);
        Assert.NotSame(rootProbe.Friends, copyProbe.Friends);
        Assert.Same(copy.Transform.Find("hand"), copyProbe.Marks[0]);
        Assert.Same(outside, copyHead.GetComponent<Probe>()!.Other);
        Assert.Equal(new Vector3(0, 2, 0), copyHead.Transform.LocalPosition);
        // The labels in these entries show that fields are copied before Awake runs. Each object
        // gets Awake and OnEnable together, the parent before its child.
        Assert.Equal(new[] { "root:Awake", "root:OnEnable", "head:Awake", "head:OnEnable" }, Probe.Journal);

        // The copied delegate is bound to the copy, not to the original.
        Probe.Journal.Clear();
        // The copy still carries the label root, so it is renamed to show whose Hello the delegate
        // calls.
        copyProbe.Label = "copy";
        copyProbe.Callback!();
        Assert.Equal(new[] { "copy:hello" }, Probe.Journal);

        // The original tree is untouched.
        Assert.Same(head, rootProbe.Other);
        Assert.Equal(2, root.Transform.ChildCount);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component_under_the_parent()
    {
        using var loop = Probe.FreshWorld();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var template = new GameObject("template");
        // Deactivating the template before adding the probe holds back its Awake, so the journal
        // stays empty until the copy is activated.
        template.SetActive(false);
        var probe = template.AddComponent<Probe>();
        probe.Label = "t";

        var copy = GameObject.Instantiate(probe, parent.Transform);
        Assert.NotSame(probe, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Empty(Probe.Journal);
        copy.GameObject.SetActive(true);
        Assert.Equal(new[] { "t:Awake", "t:OnEnable" }, Probe.Journal);
        // The template's local position is zero, so under a parent at x = 10 the copy's world
        // position is the parent's.
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.Position);
    }
}
