/*
 * Checks that skeleton data survives being written and read, and that faulty input is refused with
 * a message giving its place. Everything extends the fixture figure with the features the figure
 * lacks, and the round-trip tests compare it both as text and as drawn pixels. The same Atlas
 * instance is used for building and reading, so regions can be compared by reference. Error cases
 * are small hand-written documents, each with one fault.
 */
using System.Numerics;
using Kestrova.Engine;

namespace Kestrova.Skeleton.Tests;

public class JsonTests
{
    /// <summary>The figure plus everything else the format holds: meshes, links, weights, curves, another skin.</summary>
    private static SkeletonData Everything(Atlas atlas)
    {
        var data = Fixtures.Figure(atlas);
        data.FindBone("torso")!.ShearX = 5;
        data.FindBone("hip")!.ScaleY = 1.25f;
        // Becomes slot 5, after the figure's five; the round-trip test looks it up by that number.
        var cape = data.AddSlot("cape", data.FindBone("torso")!, "cape");
        cape.Color = Color.FromBytes(200, 100, 50, 128);
        cape.Blend = SlotBlend.Additive;
        var points = new[] { new Vector2(0, -8), new Vector2(32, -8), new Vector2(32, 8), new Vector2(0, 8) };
        var uvs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
        // Each vertex has two influences, on bones 2 (torso) and 3 (neck), and their weights add
        // up to 1.
        var weighted = VertexData.Weighted(points.Select((p, i) => new[]
        {
            new BoneWeight(2, p, 0.75f), new BoneWeight(3, p - new Vector2(32, 0), 0.25f),
        }));
        var mesh = new MeshAttachment("cape", weighted, uvs, new[] { 0, 1, 2, 2, 3, 0 }, 4, "body") { Region = atlas.FindRegion("body"), Width = 16,
            Height = 32 };
        data.DefaultSkin!.SetAttachment(cape.Index, "cape", mesh);
        var alt = data.AddSkin(new Skin("alt"));
        // A linked mesh refers to its parent mesh but shows another region, so the reader has to
        // restore both the link and the picture.
        alt.SetAttachment(cape.Index, "cape", MeshAttachment.CreateLinked("cape", mesh, atlas.FindRegion("head"), "head"));
        // The attachment is called "head" but draws the "hat" region, so name and picture must be
        // stored separately.
        alt.SetAttachment(1, "head",
            new RegionAttachment("head", "hat") { Region = atlas.FindRegion("hat"), Width = 16, Height = 8, ScaleX = 2, Color = Color.FromBytes(1, 2, 3, 4) });
        // Combines bezier and stepped curves with default ones. The duration of 3 lies past the
        // last key at 1 s, so it cannot be recovered from the keys and has to be written.
        data.AddAnimation(new Animation("sway", new Timeline[]
        {
            new RotateTimeline(1).AddFrame(0, 0, Curve.Bezier(0.25f, 0, 0.75f, 1)).AddFrame(1, 10),
            new ScaleTimeline(1).AddFrame(0, 1, 1).AddFrame(1, 1.5f, 0.5f, Curve.Stepped),
            new ShearTimeline(2).AddFrame(0.5f, 10, -10),
        }, duration: 3));
        return data;
    }

    [Fact]
    public void Written_data_reads_back_the_same()
    {
        var atlas = Fixtures.Atlas();
        var json = SkeletonJson.Write(Everything(atlas));

        var read = SkeletonJson.Read(json, atlas);

        // Equal text alone would not reveal a value that the writer leaves out both times, so the
        // asserts below look at the loaded objects.
        Assert.Equal(json, SkeletonJson.Write(read));
        Assert.Equal(5, read.FindBone("torso")!.ShearX);
        Assert.Equal(SlotBlend.Additive, read.FindSlot("cape")!.Blend);
        Assert.Equal(Color.FromBytes(200, 100, 50, 128), read.FindSlot("cape")!.Color);
        var mesh = Assert.IsType<MeshAttachment>(read.DefaultSkin!.GetAttachment(5, "cape"));
        Assert.True(mesh.Vertices.IsWeighted);
        Assert.Equal(2, mesh.Vertices.GetWeights(3).Length);
        Assert.Same(atlas.FindRegion("body"), mesh.Region);
        var linked = Assert.IsType<MeshAttachment>(read.FindSkin("alt")!.GetAttachment(5, "cape"));
        // The link must lead to the mesh loaded for the default skin, not to a second copy of it.
        Assert.Same(mesh, linked.ParentMesh);
        Assert.Same(atlas.FindRegion("head"), linked.Region);
        Assert.Equal(3, read.FindAnimation("sway")!.Duration);
        Assert.IsType<BoundingBoxAttachment>(read.DefaultSkin!.GetAttachment(4, "hitbox"));
    }

    [Fact]
    public void Read_data_poses_and_draws_like_the_original()
    {
        var atlas = Fixtures.Atlas();
        var original = Everything(atlas);
        var read = SkeletonJson.Read(SkeletonJson.Write(original), atlas);
        var a = new Skeleton(original);
        var b = new Skeleton(read);
        foreach (var (skeleton, data) in new[] { (a, original), (b, read) })
        {
            var state = new AnimationState(data);
            state.SetAnimation(0, "sway", true);
            // 0.7 s lies between the keys at 0 and 1 and after the shear key at 0.5, so
            // interpolated values take part in the comparison.
            state.Update(0.7f);
            state.Apply(skeleton);
        }

        // The bytes must match exactly; Draw updates the world transforms, so the applied pose
        // reaches the picture.
        Assert.Equal(Rendering.Draw(a), Rendering.Draw(b));
    }

    [Fact]
    public void Without_an_atlas_pictures_are_read_without_regions()
    {
        var json = SkeletonJson.Write(Fixtures.Figure());

        var read = SkeletonJson.Read(json);

        var head = Assert.IsType<RegionAttachment>(read.DefaultSkin!.GetAttachment(1, "head"));
        // Without an atlas there is nothing to look the region up in, so it stays null instead of
        // failing. The size comes from the JSON and is still there.
        Assert.Null(head.Region);
        Assert.Equal(16, head.Width);
    }

    /// <summary>
    /// A fragment without its outer braces, so a case can add one more section and contain only the
    /// fault it is about.
    /// </summary>
    private const string Bones = "\"format\":\"kestrova-skeleton\",\"version\":1,\"bones\":[{\"name\":\"root\"}]";

    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[]", "expected an object")]
    [InlineData("{\"format\":\"other\",\"version\":1,\"bones\":[]}", "format: expected \"kestrova-skeleton\"")]
    [InlineData("{\"format\":\"kestrova-skeleton\",\"version\":9,\"bones\":[]}", "version 9")]
    [InlineData("{\"format\":\"kestrova-skeleton\",\"version\":1}", "\"bones\" is missing")]
    [InlineData("{\"format\":\"kestrova-skeleton\",\"version\":1,\"bones\":[{\"name\":\"a\"},{\"name\":\"b\",\"parent\":\"c\"}]}",
        "bones[1].parent: parent \"c\"")]
    [InlineData("{\"format\":\"kestrova-skeleton\",\"version\":1,\"bones\":[{\"name\":\"a\",\"x\":\"1\"}]}", "bones[0].x: expected a finite number")]
    [InlineData("{\"format\":\"kestrova-skeleton\",\"version\":1,\"bones\":[{\"name\":\"a\"},{\"name\":\"a\",\"parent\":\"a\"}]}",
        "already has a bone named 'a'")]
    [InlineData("{" + Bones + ",\"slots\":[{\"name\":\"s\",\"bone\":\"x\"}]}", "slots[0].bone: there is no bone \"x\"")]
    [InlineData("{" + Bones + ",\"slots\":[{\"name\":\"s\",\"bone\":\"root\",\"color\":\"red\"}]}", "slots[0].color: expected a colour")]
    [InlineData("{" + Bones + ",\"skins\":[{\"name\":\"default\",\"attachments\":{\"nope\":{}}}]}", "names a slot \"nope\"")]
    [InlineData("{" + Bones + ",\"slots\":[{\"name\":\"s\",\"bone\":\"root\"}],\"skins\":[{\"name\":\"default\",\"attachments\":{\"s\":{\"a\":{\"type\":\"sprite\"}}}}]}", "unknown attachment type \"sprite\"")]
    [InlineData("{" + Bones
        + ",\"slots\":[{\"name\":\"s\",\"bone\":\"root\"}],\"skins\":[{\"name\":\"default\",\"attachments\":{\"s\":{\"a\":{\"height\":2}}}}]}",
        "skins[0].attachments.s.a: the property \"width\" is missing")]
    [InlineData("{" + Bones + ",\"slots\":[{\"name\":\"s\",\"bone\":\"root\"}],\"skins\":[{\"name\":\"default\",\"attachments\":{\"s\":{\"a\":{\"type\":\"mesh\",\"uvs\":[0,0,1,0,1,1],\"vertices\":[0,0,1,0,1,1],\"triangles\":[0,1,3]}}}}]}", "triangle index 3")]
    [InlineData("{" + Bones + ",\"slots\":[{\"name\":\"s\",\"bone\":\"root\"}],\"skins\":[{\"name\":\"default\",\"attachments\":{\"s\":{\"a\":{\"type\":\"linkedmesh\",\"parent\":\"m\"}}}}]}", "parent mesh \"m\"")]
    [InlineData("{" + Bones + ",\"animations\":{\"a\":{\"bones\":{\"root\":{\"rotate\":[{\"time\":1},{\"time\":0.5}]}}}}}",
        "animations.a.bones.root.rotate[1]: key at 0.5s")]
    [InlineData("{" + Bones + ",\"animations\":{\"a\":{\"bones\":{\"root\":{\"spin\":[]}}}}}", "unknown bone timeline \"spin\"")]
    [InlineData("{" + Bones + ",\"animations\":{\"a\":{\"bones\":{\"root\":{\"rotate\":[{\"time\":0,\"curve\":[1,2]}]}}}}}", "a bezier curve takes 4 numbers")]
    public void Bad_files_fail_with_a_message_that_says_where(string json, string expected)
    {
        // The expected text often starts with the path to the fault: rotate[1] is the second key,
        // refused because 0.5 s comes after 1 s. In the mesh case six numbers make three vertices,
        // so index 3 is one past the last. An attachment without a type is read as a region, which
        // is why the missing width is what gets reported.
        var error = Assert.Throws<SkeletonJsonException>(() => SkeletonJson.Read(json));

        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_region_missing_from_the_atlas_is_named()
    {
        var json = SkeletonJson.Write(Fixtures.Figure());
        // An atlas that lacks the region is an error, unlike reading with no atlas at all. The
        // body is the figure's first picture, so it is the one named.
        var atlas = new Atlas();
        atlas.AddPage(new AtlasPage("empty.png", 8, 8));

        var error = Assert.Throws<SkeletonJsonException>(() => SkeletonJson.Read(json, atlas));

        Assert.Contains("region \"body\" is not in the atlas", error.Message);
    }
}
