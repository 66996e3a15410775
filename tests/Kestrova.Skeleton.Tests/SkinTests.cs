/*
 * Pins down how skins store attachments by slot and name, and how a skeleton resolves them through
 * its current skin and then the default one. The tests follow lookups, the first skin set, a
 * change from one skin to another, copying against sharing, editing entries, and errors for
 * unknown names. Most compare object identity, since a region of equal size and name would
 * otherwise hide a wrong choice.
 */
namespace Kestrova.Skeleton.Tests;

public class SkinTests
{
    private static RegionAttachment Region(string name) => new(name) { Width = 10, Height = 10 };

    [Fact]
    public void Lookups_try_the_current_skin_then_the_default_skin()
    {
        var data = Fixtures.Figure();
        var skeleton = new Skeleton(data);
        var red = new Skin("red");
        var redHead = Region("head");
        red.SetAttachment(1, "head", redHead);
        skeleton.SetSkin(red);

        Assert.Same(redHead, skeleton.GetAttachment(1, "head"));
        // The red skin has no body entry, so this lookup, by slot name instead of index, falls
        // through to the default skin.
        Assert.Same(data.DefaultSkin!.GetAttachment(0, "body"), skeleton.GetAttachment("body", "body"));
        Assert.Null(skeleton.GetAttachment(1, "missing"));
    }

    [Fact]
    public void A_first_skin_attaches_the_setup_attachments_it_has()
    {
        var skeleton = new Skeleton(Fixtures.Figure());
        var defaultHead = skeleton.FindSlot("head")!.Attachment;
        var red = new Skin("red");
        var redHead = Region("head");
        red.SetAttachment(1, "head", redHead);
        // No setup pose names "other", so this entry must not displace the head in slot 1.
        red.SetAttachment(1, "other", Region("other"));

        skeleton.SetSkin(red);

        // Confirms the two heads differ, without which the next check would prove nothing.
        Assert.NotSame(defaultHead, redHead);
        Assert.Same(redHead, skeleton.FindSlot("head")!.Attachment);
        Assert.NotNull(skeleton.FindSlot("body")!.Attachment);
    }

    [Fact]
    public void Changing_skins_swaps_only_what_showed_from_the_old_skin()
    {
        var skeleton = new Skeleton(Fixtures.Figure());
        var a = new Skin("a");
        var aHead = Region("head");
        var aHat = Region("hat");
        a.SetAttachment(1, "head", aHead);
        a.SetAttachment(2, "hat", aHat);
        var b = new Skin("b");
        var bHead = Region("head");
        b.SetAttachment(1, "head", bHead);
        // As the first skin, a puts its own head and hat on the slots; the body, which it lacks,
        // still comes from the default skin.
        skeleton.SetSkin(a);
        var body = skeleton.FindSlot("body")!.Attachment;

        skeleton.SetSkin(b);

        Assert.Same(bHead, skeleton.FindSlot("head")!.Attachment);
        // Skin b has no hat to swap in, so the slot keeps a's hat rather than going empty or back
        // to the default.
        Assert.Same(aHat, skeleton.FindSlot("hat")!.Attachment);
        Assert.Same(body, skeleton.FindSlot("body")!.Attachment);
        Assert.Same(b, skeleton.Skin);
    }

    [Fact]
    public void Copying_a_skin_makes_new_attachments_and_adding_one_shares_them()
    {
        var source = Fixtures.Figure().DefaultSkin!;
        var copied = new Skin("copied");
        var added = new Skin("added");

        copied.CopySkin(source);
        added.AddSkin(source);

        Assert.Equal(source.Count, copied.Count);
        foreach (var entry in source.Entries)
        {
            Assert.Same(entry.Attachment, added.GetAttachment(entry.SlotIndex, entry.Name));
            var copy = copied.GetAttachment(entry.SlotIndex, entry.Name);
            // CopySkin must yield a separate object of the same type, whereas AddSkin above hands
            // over the very same one.
            Assert.NotSame(entry.Attachment, copy);
            Assert.Equal(entry.Attachment.GetType(), copy!.GetType());
        }
    }

    [Fact]
    public void Entries_can_be_replaced_removed_and_listed_per_slot()
    {
        var skin = new Skin("s");
        skin.SetAttachment(1, "x", Region("x"));
        var replacement = Region("x");
        skin.SetAttachment(1, "x", replacement);
        skin.SetAttachment(1, "y", Region("y"));
        skin.SetAttachment(2, "x", Region("x"));

        Assert.Same(replacement, skin.GetAttachment(1, "x"));
        // The names are sorted before comparing, so the test does not depend on listing order.
        Assert.Equal(new[] { "x", "y" }, skin.GetEntries(1).Select(e => e.Name).Order());
        Assert.True(skin.RemoveAttachment(1, "y"));
        Assert.False(skin.RemoveAttachment(1, "y"));
        // Four sets made three entries, because the second "x" in slot 1 replaced the first;
        // removing "y" leaves two. The "x" in slot 2 is a separate entry.
        Assert.Equal(2, skin.Count);
    }

    [Fact]
    public void Setting_an_attachment_by_name_finds_it_or_says_what_is_missing()
    {
        var skeleton = new Skeleton(Fixtures.Figure());

        // A null name empties the slot, while an unknown one throws, as checked below.
        skeleton.SetAttachment("hat", null);
        Assert.Null(skeleton.FindSlot("hat")!.Attachment);
        skeleton.SetAttachment("hat", "hat");
        Assert.IsType<RegionAttachment>(skeleton.FindSlot("hat")!.Attachment);

        var noAttachment = Assert.Throws<ArgumentException>(() => skeleton.SetAttachment("hat", "crown"));
        Assert.Contains("crown", noAttachment.Message);
        var noSlot = Assert.Throws<ArgumentException>(() => skeleton.SetAttachment("tail", "hat"));
        Assert.Contains("tail", noSlot.Message);
        // Assert.Throws accepts only the exact type, so a subclass such as ArgumentNullException
        // would fail here.
        Assert.Throws<ArgumentException>(() => skeleton.SetSkin("nonesuch"));
    }
}
