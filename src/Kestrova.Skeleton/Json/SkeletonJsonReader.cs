/*
 * Builds a SkeletonData from skeleton JSON in one pass over the sections, with a second step for
 * linked meshes. Bones come first, then slots, skins, links and animations, because later sections
 * look up earlier ones by name and store their indexes. Linked meshes wait in a list until the
 * skins are read, since a parent may stand further on in the document. Calls into the model that
 * run through Guard have their ArgumentExceptions turned into SkeletonJsonExceptions with a path.
 * The data and the list live in fields, so a reader serves one document.
 */
using System.Numerics;
using Kestrova.Engine;

namespace Kestrova.Skeleton;

internal sealed class SkeletonJsonReader
{
    private readonly Atlas? atlas;
    /// <summary>
    /// Filled while reading and handed to the caller at the end; a second Read would add to the
    /// same object and be refused at its first bone, which has no parent.
    /// </summary>
    private readonly SkeletonData data = new();
    private readonly List<PendingLink> links = new();

    /// <summary>
    /// Holds what TryLink needs to make the mesh later. The node still views the JSON document, so
    /// links must be resolved before Read disposes it. A null ParentSkin means the parent is sought
    /// in the link's own skin.
    /// </summary>
    private sealed record PendingLink(JsonNode Node, Skin Skin, int SlotIndex, string Name, string ParentName, string? ParentSkin);

    public SkeletonJsonReader(Atlas? atlas) => this.atlas = atlas;

    public SkeletonData Read(string json)
    {
        using var document = JsonNode.Parse(json, "skeleton");
        var root = new JsonNode(document.RootElement, "");
        JsonNode.CheckFormat(root, SkeletonJson.Format, SkeletonJson.Version);
        data.Name = root.OptionalString("name") ?? "";
        if (atlas != null) data.Atlases.Add(atlas);

        // The list makes the sequence countable, so an empty array can be refused before a bone is
        // read.
        var bones = root.Required("bones").Items().ToList();
        if (bones.Count == 0) throw root.Required("bones").Fail("a skeleton needs at least one bone");
        foreach (var node in bones) ReadBone(node);
        foreach (var node in root.Optional("slots")?.Items() ?? Enumerable.Empty<JsonNode>()) ReadSlot(node);
        foreach (var node in root.Optional("skins")?.Items() ?? Enumerable.Empty<JsonNode>()) ReadSkin(node);
        // Must come after the last skin, as a link may name a skin or mesh that appears later than
        // itself.
        ResolveLinkedMeshes();
        foreach (var (name, node) in root.Optional("animations")?.Properties() ?? Enumerable.Empty<(string, JsonNode)>())
            data.AddAnimation(ReadAnimation(name, node));
        return data;
    }

    private void ReadBone(JsonNode node)
    {
        var name = node.String("name");
        BoneData? parent = null;
        if (node.Optional("parent") is { } parentNode)
        {
            var parentName = parentNode.AsString();
            // Only bones read so far can be found, so a child listed before its parent fails here,
            // as does a bone that names itself.
            parent = data.FindBone(parentName) ?? throw parentNode.Fail($"parent \"{parentName}\" is not a bone listed before \"{name}\"");
        }
        // AddBone refuses a repeated name and a second bone without a parent; Guard adds this
        // node's path to the complaint.
        var bone = Guard(node, () => data.AddBone(name, parent));
        bone.Length = node.Float("length", 0);
        bone.X = node.Float("x", 0);
        bone.Y = node.Float("y", 0);
        bone.Rotation = node.Float("rotation", 0);
        bone.ScaleX = node.Float("scaleX", 1);
        bone.ScaleY = node.Float("scaleY", 1);
        bone.ShearX = node.Float("shearX", 0);
        bone.ShearY = node.Float("shearY", 0);
    }

    private void ReadSlot(JsonNode node)
    {
        var name = node.String("name");
        var boneName = node.String("bone");
        var bone = data.FindBone(boneName) ?? throw node.Required("bone").Fail($"there is no bone \"{boneName}\"");
        // The attachment name is only stored, not looked up, because the skins are read after the
        // slots.
        var slot = Guard(node, () => data.AddSlot(name, bone, node.OptionalString("attachment")));
        slot.Color = node.Color("color", Color.White);
        slot.Blend = node.OptionalString("blend") switch
        {
            null or "normal" => SlotBlend.Normal,
            "additive" => SlotBlend.Additive,
            var other => throw node.Required("blend").Fail($"expected \"normal\" or \"additive\", found \"{other}\""),
        };
    }

    private void ReadSkin(JsonNode node)
    {
        // The skin joins the skeleton before its attachments are read, so by the time links are
        // resolved they can find it by name.
        var skin = Guard(node, () => data.AddSkin(new Skin(node.String("name"))));
        foreach (var (slotName, slotNode) in node.Optional("attachments")?.Properties() ?? Enumerable.Empty<(string, JsonNode)>())
        {
            // Attachments are nested by slot name and then attachment name; the skin stores them
            // under the slot's index, so the name must resolve now.
            int slotIndex = data.FindSlotIndex(slotName);
            if (slotIndex < 0) throw slotNode.Fail($"skin \"{skin.Name}\" names a slot \"{slotName}\" the skeleton does not have");
            foreach (var (name, attachmentNode) in slotNode.Properties())
            {
                var attachment = ReadAttachment(attachmentNode, name, skin, slotIndex);
                // A linked mesh gives null here and is put into the skin by TryLink instead.
                if (attachment != null) skin.SetAttachment(slotIndex, name, attachment);
            }
        }
    }

    /// <summary>Null for a linked mesh, which is made once every skin is read.</summary>
    private Attachment? ReadAttachment(JsonNode node, string name, Skin skin, int slotIndex)
    {
        node.RequireObject();
        // An attachment without a type is a region.
        var type = node.OptionalString("type") ?? "region";
        switch (type)
        {
            case "region":
            {
                // The path names the atlas region, so several attachments can share one picture;
                // without it the attachment's own name is used. Unlike a mesh, whose size falls
                // back to 0, a region must state its width and height.
                var path = node.OptionalString("path") ?? name;
                return new RegionAttachment(name, path)
                {
                    Region = FindRegion(node, path),
                    X = node.Float("x", 0),
                    Y = node.Float("y", 0),
                    Rotation = node.Float("rotation", 0),
                    ScaleX = node.Float("scaleX", 1),
                    ScaleY = node.Float("scaleY", 1),
                    Width = node.Float("width"),
                    Height = node.Float("height"),
                    Color = node.Color("color", Color.White),
                };
            }
            case "mesh":
            {
                var path = node.OptionalString("path") ?? name;
                var vertices = ReadVertices(node);
                // The uvs, triangles and hull are read inside Guard, yet their own errors keep the
                // more exact path, because Guard catches only ArgumentException.
                var mesh = Guard(node, () => new MeshAttachment(name, vertices, node.Points("uvs"), node.IntArray("triangles"), node.Int("hull", 0), path));
                mesh.Region = FindRegion(node, path);
                mesh.Color = node.Color("color", Color.White);
                mesh.Width = node.Float("width", 0);
                mesh.Height = node.Float("height", 0);
                return mesh;
            }
            case "linkedmesh":
                // The parent's name is read now, so a link without one fails while its skin is
                // being read and not in the later step.
                links.Add(new PendingLink(node, skin, slotIndex, name, node.String("parent"), node.OptionalString("skin")));
                return null;
            case "boundingbox":
                return Guard(node, () => new BoundingBoxAttachment(name, ReadVertices(node)));
            case "point":
                return new PointAttachment(name) { X = node.Float("x", 0), Y = node.Float("y", 0), Rotation = node.Float("rotation", 0) };
            default:
                throw node.Required("type").Fail($"unknown attachment type \"{type}\" (region, mesh, linkedmesh, boundingbox or point)");
        }
    }

    private void ResolveLinkedMeshes()
    {
        // A link may point at another link, so keep going while links resolve.
        while (links.Count > 0)
        {
            // TryLink both makes the mesh and answers whether the link is done, so removal and
            // progress are one step. If A links to B, B links to a real mesh and A is listed
            // first, the first pass resolves B and the second A.
            int resolved = links.RemoveAll(TryLink);
            // A pass without progress means that the rest name something absent or wait on each
            // other in a circle, so looping on would not end. The first one left is reported,
            // though it may itself be waiting on another.
            if (resolved == 0)
            {
                var link = links[0];
                throw link.Node.Fail($"parent mesh \"{link.ParentName}\" is not a mesh of slot \"{data.Slots[link.SlotIndex].Name}\" in skin " +
                    $"\"{link.ParentSkin ?? link.Skin.Name}\"");
            }
        }
    }

    private bool TryLink(PendingLink link)
    {
        // An unknown skin fails at once, since the skins are complete and waiting cannot help. A
        // parent mesh that is not there yet only returns false below, because a later link may
        // still supply it.
        var parentSkin = link.ParentSkin == null ? link.Skin : data.FindSkin(link.ParentSkin)
            ?? throw link.Node.Required("skin").Fail($"there is no skin \"{link.ParentSkin}\"");
        if (parentSkin.GetAttachment(link.SlotIndex, link.ParentName) is not MeshAttachment parent) return false;
        var node = link.Node;
        var path = node.OptionalString("path") ?? link.Name;
        var mesh = MeshAttachment.CreateLinked(link.Name, parent, FindRegion(node, path), path);
        // Colour is not taken over from the parent and falls back to white, whereas width and
        // height fall back to the parent's values.
        mesh.Color = node.Color("color", Color.White);
        mesh.Width = node.Float("width", parent.Width);
        mesh.Height = node.Float("height", parent.Height);
        // Storing the mesh here lets links that point at it resolve, even later in the same pass.
        link.Skin.SetAttachment(link.SlotIndex, link.Name, mesh);
        return true;
    }

    private VertexData ReadVertices(JsonNode node)
    {
        // When weightedVertices is present, vertices is not read.
        if (node.Optional("weightedVertices") is not { } weighted) return VertexData.Unweighted(node.Points("vertices"));
        // The outer array has an entry per vertex, and each entry is an array of bone, x, y and
        // weight. Bone names become indexes here. The ToList calls run the lazy queries now, so
        // faults in the JSON surface before the vertex data is built.
        var perVertex = weighted.Items().Select(vertex => vertex.Items().Select(w =>
        {
            var boneName = w.String("bone");
            var bone = data.FindBone(boneName) ?? throw w.Required("bone").Fail($"there is no bone \"{boneName}\"");
            return new BoneWeight(bone.Index, new Vector2(w.Float("x"), w.Float("y")), w.Float("weight"));
        }).ToList()).ToList();
        return Guard(weighted, () => VertexData.Weighted(perVertex));
    }

    private AtlasRegion? FindRegion(JsonNode node, string path)
    {
        // Without an atlas attachments simply have no region; with one, a path it lacks is an
        // error.
        if (atlas == null) return null;
        return atlas.FindRegion(path) ?? throw node.Fail($"region \"{path}\" is not in the atlas");
    }

    private Animation ReadAnimation(string name, JsonNode node)
    {
        var timelines = new List<Timeline>();
        foreach (var (boneName, boneNode) in node.Optional("bones")?.Properties() ?? Enumerable.Empty<(string, JsonNode)>())
        {
            var bone = data.FindBone(boneName) ?? throw boneNode.Fail($"animation \"{name}\" keys a bone \"{boneName}\" the skeleton does not have");
            foreach (var (kind, keys) in boneNode.Properties())
            {
                // A key's time falls back to 0, and so do its values, except for scale, where a
                // missing x or y reads as 1. A scale key with only x 2 thus gives (2, 1).
                timelines.Add(kind switch
                {
                    "rotate" => ReadKeys(keys, new RotateTimeline(bone.Index), (t, k, c) => t.AddFrame(k.Float("time", 0), k.Float("value", 0), c)),
                    "translate" => ReadKeys(keys, new TranslateTimeline(bone.Index),
                        (t, k, c) => t.AddFrame(k.Float("time", 0), k.Float("x", 0), k.Float("y", 0), c)),
                    "scale" => ReadKeys(keys, new ScaleTimeline(bone.Index), (t, k, c) => t.AddFrame(k.Float("time", 0), k.Float("x", 1), k.Float("y", 1), c)),
                    "shear" => ReadKeys(keys, new ShearTimeline(bone.Index), (t, k, c) => t.AddFrame(k.Float("time", 0), k.Float("x", 0), k.Float("y", 0), c)),
                    _ => throw keys.Fail($"unknown bone timeline \"{kind}\" (rotate, translate, scale or shear)"),
                });
            }
        }
        foreach (var (slotName, slotNode) in node.Optional("slots")?.Properties() ?? Enumerable.Empty<(string, JsonNode)>())
        {
            int slotIndex = data.FindSlotIndex(slotName);
            if (slotIndex < 0) throw slotNode.Fail($"animation \"{name}\" keys a slot \"{slotName}\" the skeleton does not have");
            foreach (var (kind, keys) in slotNode.Properties())
            {
                // A colour key must have its colour, while an attachment key may leave out the
                // name or set it to null, which passes null to the timeline. Attachment keys drop
                // their curve, but it is still read, so a malformed one fails.
                timelines.Add(kind switch
                {
                    "color" => ReadKeys(keys, new ColorTimeline(slotIndex), (t, k, c) => t.AddFrame(k.Float("time", 0), k.Required("color").AsColor(), c)),
                    "attachment" => ReadKeys(keys, new AttachmentTimeline(slotIndex), (t, k, _) => t.AddFrame(k.Float("time", 0), k.OptionalString("name"))),
                    _ => throw keys.Fail($"unknown slot timeline \"{kind}\" (color or attachment)"),
                });
            }
        }
        // Stays null when the file gives no duration, which leaves the choice to Animation.
        float? duration = node.Optional("duration")?.AsFloat();
        return Guard(node, () => new Animation(name, timelines, duration));
    }

    private static T ReadKeys<T>(JsonNode keys, T timeline, Action<T, JsonNode, Curve> add) where T : Timeline
    {
        // Guarding key by key puts the key's position in the path, as in
        // animations.walk.bones.arm.rotate[2], when the timeline refuses a frame.
        foreach (var key in keys.Items()) Guard(key, () => add(timeline, key, ReadCurve(key)));
        return timeline;
    }

    private static Curve ReadCurve(JsonNode key)
    {
        // A key has a linear curve unless it says otherwise, either by a word or by four numbers.
        var node = key.Optional("curve");
        if (node == null) return Curve.Linear;
        if (node.Value.Element.ValueKind == System.Text.Json.JsonValueKind.String)
        {
            return node.Value.AsString() switch
            {
                "linear" => Curve.Linear,
                "stepped" => Curve.Stepped,
                var other => throw node.Value.Fail($"expected \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2], found \"{other}\""),
            };
        }
        var c = node.Value.Items().Select(n => n.AsFloat()).ToArray();
        // The count is checked before c is indexed, so a short array gets a clear message and no
        // index error.
        if (c.Length != 4) throw node.Value.Fail($"a bezier curve takes 4 numbers [cx1, cy1, cx2, cy2], found {c.Length}");
        return Guard(node.Value, () => Curve.Bezier(c[0], c[1], c[2], c[3]));
    }

    /// <summary>Turns the model's own complaints (duplicate names, bad sizes, keys out of order) into ones that say where.</summary>
    private static T Guard<T>(JsonNode node, Func<T> make)
    {
        // Also catches types derived from ArgumentException, such as ArgumentNullException. A
        // SkeletonJsonException thrown inside passes through unchanged and keeps its deeper path.
        try
        {
            return make();
        }
        catch (ArgumentException e)
        {
            throw new SkeletonJsonException(node.Path, FirstSentence(e), e);
        }
    }

    /// <summary>
    /// Returns a dummy 0 so that an action can use the generic version and its one catch block.
    /// </summary>
    private static void Guard(JsonNode node, Action act) => Guard(node, () => { act(); return 0; });

    private static string FirstSentence(ArgumentException e)
    {
        var message = e.Message;
        // ArgumentException appends the parameter name to its message, which means nothing to
        // someone editing a file. "the skeleton already has a bone named 'arm' (Parameter 'name')"
        // is cut after 'arm'; a message without that suffix stays whole.
        int cut = message.IndexOf(" (Parameter '", StringComparison.Ordinal);
        return cut >= 0 ? message[..cut] : message;
    }
}
