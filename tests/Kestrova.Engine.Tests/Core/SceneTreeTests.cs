/*
 * Checks the tree of scene objects: finding by name or path, cloning a subtree, refusing cycles
 * and working out world positions. Each test builds a small tree by passing the parent to the
 * constructor.
 */
namespace Kestrova.Engine.Tests.Core;

public class SceneTreeTests : EngineTest
{
    private sealed class Holder : Component
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public List<SceneObject> List = new();
    }

    [Fact]
    public void Find_by_name_and_by_path()
    {
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", root);
        var btn = new SceneObject("BtnConfirm", panel);

        // A path given to an object starts below it, while the static Find starts at the roots and
        // also takes a bare name at any depth.
        Assert.Same(btn, root.Find("Panel/BtnConfirm"));
        Assert.Same(btn, SceneObject.Find("Canvas/Panel/BtnConfirm"));
        Assert.Same(btn, SceneObject.Find("BtnConfirm"));
        Assert.Equal("Canvas/Panel/BtnConfirm", btn.Path);
        Assert.Null(root.Find("Panel/Nope"));

        // Hiding the panel hides the button from Find, though the button's own flag is unchanged.
        panel.SetActive(false);
        Assert.Null(SceneObject.Find("BtnConfirm"));
        Assert.Same(btn, SceneObject.Find("BtnConfirm", includeInactive: true));
    }

    [Fact]
    public void Instantiate_copies_subtree_and_remaps_inner_references()
    {
        var outside = new SceneObject("outside");
        var template = new SceneObject("row");
        var label = new SceneObject("label", template);
        var holder = template.AddComponent<Holder>();
        // One reference points inside the template and must move to the clone's label; the next
        // points outside and must stay as it is.
        holder.Inside = label;
        holder.Outside = outside;
        holder.List.Add(label);
        var parent = new SceneObject("content");

        var copy = SceneObject.Instantiate(template, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal("row(Clone)", copy.Name);
        var copiedHolder = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, copiedHolder);
        Assert.Same(copy.FindChild("label"), copiedHolder.Inside);
        Assert.Same(outside, copiedHolder.Outside);
        // With a shared list, a change to the clone would also change the template.
        Assert.NotSame(holder.List, copiedHolder.List);
        Assert.Same(copy.FindChild("label"), copiedHolder.List[0]);
    }

    [Fact]
    public void SetParent_refuses_cycles()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        // b is already a child of a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void World_position_follows_parent_rotation_and_scale()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new(2, 2, 1);
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new(1, 0, 0);

        // The child's (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2) and moved by the
        // parent's (10, 0), giving (10, 2).
        var p = child.Transform.Position;
        Assert.Equal(10, p.X, 3);
        Assert.Equal(2, p.Y, 3);
    }
}
