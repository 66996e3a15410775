/*
 * Serialises a SkeletonData to indented JSON text: a format header, then bones, slots, skins and
 * animations. Write opens the root object and passes one Utf8JsonWriter to a method per section,
 * and each method closes what it opens, so the next starts at the same depth. References held in
 * memory as objects or list indices are written as names, which ties the sections to one another.
 * Small helpers at the end decide whether a value equals its default and can be dropped. Nothing
 * is kept between calls, and content the format cannot express ends in an exception instead of
 * partial text.
 */
using System.Text;
using System.Text.Json;
using Kestrova.Engine;

namespace Kestrova.Skeleton;

/// <summary>Writes skeleton data so that <see cref="SkeletonJsonReader"/> reads back the same; defaults are left out.</summary>
internal static class SkeletonJsonWriter
{
    public static string Write(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var stream = new MemoryStream();
        // The writer buffers its output, so this inner block must end, which flushes it, before
        // the stream is read below. Reading inside the block would lose the tail of the text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", SkeletonJson.Format);
            w.WriteNumber("version", SkeletonJson.Version);
            if (data.Name.Length > 0) w.WriteString("name", data.Name);
            WriteBones(w, data);
            WriteSlots(w, data);
            WriteSkins(w, data);
            WriteAnimations(w, data);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteBones(Utf8JsonWriter w, SkeletonData data)
    {
        w.WriteStartArray("bones");
        foreach (var b in data.Bones)
        {
            w.WriteStartObject();
            w.WriteString("name", b.Name);
            // A root bone has no parent and simply lacks the property. Parents are given by name,
            // not by position in the list.
            if (b.Parent != null) w.WriteString("parent", b.Parent.Name);
            Number(w, "length", b.Length, 0);
            Number(w, "x", b.X, 0);
            Number(w, "y", b.Y, 0);
            Number(w, "rotation", b.Rotation, 0);
            // Scale is neutral at 1, not 0, so a scale of 0 is written and a scale of 1 is left
            // out. The fallback here has to match what a missing property means.
            Number(w, "scaleX", b.ScaleX, 1);
            Number(w, "scaleY", b.ScaleY, 1);
            Number(w, "shearX", b.ShearX, 0);
            Number(w, "shearY", b.ShearY, 0);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteSlots(Utf8JsonWriter w, SkeletonData data)
    {
        w.WriteStartArray("slots");
        foreach (var s in data.Slots)
        {
            w.WriteStartObject();
            w.WriteString("name", s.Name);
            w.WriteString("bone", s.Bone.Name);
            ColorValue(w, "color", s.Color);
            if (s.AttachmentName != null) w.WriteString("attachment", s.AttachmentName);
            // Additive is the one blend that is spelled out; a slot with another value gets no
            // property.
            if (s.Blend == SlotBlend.Additive) w.WriteString("blend", "additive");
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteSkins(Utf8JsonWriter w, SkeletonData data)
    {
        w.WriteStartArray("skins");
        foreach (var skin in data.Skins)
        {
            w.WriteStartObject();
            w.WriteString("name", skin.Name);
            w.WriteStartObject("attachments");
            // Entries of one slot are gathered first because the slot's name becomes a property
            // name, which must open just one object per skin. Sorting by slot index makes the
            // order independent of which slot was filled first; within a slot, entries keep the
            // order of the skin.
            foreach (var slotEntries in skin.Entries.GroupBy(e => e.SlotIndex).OrderBy(g => g.Key))
            {
                // Tested before the index is turned into a name, so the message can identify the
                // skin. With 3 slots, index 2 is the last accepted and index 3 throws.
                if (slotEntries.Key >= data.Slots.Count)
                    throw new InvalidOperationException($"skin '{skin.Name}' has attachments for slot {slotEntries.Key}, but the skeleton has " +
                        $"{data.Slots.Count} slots");
                w.WriteStartObject(data.Slots[slotEntries.Key].Name);
                foreach (var entry in slotEntries)
                {
                    w.WriteStartObject(entry.Name);
                    WriteAttachment(w, data, skin, entry);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Fills the object the caller has already opened under the entry's name, and leaves closing it
    /// to the caller. A region is written without a "type", so a missing type stands for a region;
    /// the other kinds name theirs. The order of the cases matters: a linked mesh is also a
    /// MeshAttachment and has to be tried before the plain mesh case.
    /// </summary>
    private static void WriteAttachment(Utf8JsonWriter w, SkeletonData data, Skin skin, SkinEntry entry)
    {
        switch (entry.Attachment)
        {
            case RegionAttachment r:
                Path(w, r.Path, entry.Name);
                Number(w, "x", r.X, 0);
                Number(w, "y", r.Y, 0);
                Number(w, "rotation", r.Rotation, 0);
                Number(w, "scaleX", r.ScaleX, 1);
                Number(w, "scaleY", r.ScaleY, 1);
                // Size has no default, so width and height are written even when they are 0,
                // unlike those of a mesh.
                w.WriteNumber("width", r.Width);
                w.WriteNumber("height", r.Height);
                ColorValue(w, "color", r.Color);
                break;
            // The guard also looks up where the parent is stored, since the link is written as the
            // parent's entry name, the key under which that mesh appears in its skin. The skin is
            // added only if it differs from the one being written. Vertices, triangles and uvs are
            // left out because the parent supplies them.
            case MeshAttachment m when m.ParentMesh != null && FindEntry(data, m.ParentMesh) is { } parent:
                w.WriteString("type", "linkedmesh");
                Path(w, m.Path, entry.Name);
                w.WriteString("parent", parent.Entry.Name);
                if (parent.Skin != skin) w.WriteString("skin", parent.Skin.Name);
                Number(w, "width", m.Width, 0);
                Number(w, "height", m.Height, 0);
                ColorValue(w, "color", m.Color);
                break;
            case MeshAttachment m:
                // A link whose parent belongs to no skin is written with the geometry it borrows.
                w.WriteString("type", "mesh");
                Path(w, m.Path, entry.Name);
                // Pairs are flattened into one list: (0, 0.5) and (1, 0.25) become 0, 0.5, 1,
                // 0.25. The values come from RegionUvs, not from the Uvs that SkeletonDrawer hands
                // to the renderer.
                Numbers(w, "uvs", m.RegionUvs.ToArray().SelectMany(p => new[] { p.X, p.Y }));
                w.WriteStartArray("triangles");
                foreach (var t in m.Triangles) w.WriteNumberValue(t);
                w.WriteEndArray();
                Vertices(w, data, m.Vertices);
                if (m.HullLength > 0) w.WriteNumber("hull", m.HullLength);
                Number(w, "width", m.Width, 0);
                Number(w, "height", m.Height, 0);
                ColorValue(w, "color", m.Color);
                break;
            case BoundingBoxAttachment b:
                w.WriteString("type", "boundingbox");
                Vertices(w, data, b.Vertices);
                break;
            case PointAttachment p:
                w.WriteString("type", "point");
                Number(w, "x", p.X, 0);
                Number(w, "y", p.Y, 0);
                Number(w, "rotation", p.Rotation, 0);
                break;
            default:
                // A new attachment type has to get its own case above, or exporting any skin that
                // holds it stops here.
                throw new InvalidOperationException($"attachment '{entry.Name}' is a {entry.Attachment.GetType().Name}, which the skeleton format cannot hold");
        }
    }

    /// <summary>
    /// Scans the skins in order and returns the first entry holding the attachment, so one stored
    /// in several skins is reported under the earliest. Null means no skin holds it, which sends
    /// the mesh to the plain mesh case. The scan runs again for each linked mesh.
    /// </summary>
    private static (Skin Skin, SkinEntry Entry)? FindEntry(SkeletonData data, Attachment attachment)
    {
        foreach (var skin in data.Skins)
            foreach (var entry in skin.Entries)
                if (entry.Attachment == attachment) return (skin, entry);
        return null;
    }

    /// <summary>
    /// The property name tells the two forms apart: "vertices" is a flat list of x, y pairs, while
    /// "weightedVertices" holds one inner array per vertex with an object for each bone that pulls
    /// on it. The nesting makes a separate count of bones per vertex unnecessary.
    /// </summary>
    private static void Vertices(Utf8JsonWriter w, SkeletonData data, VertexData vertices)
    {
        if (!vertices.IsWeighted)
        {
            Numbers(w, "vertices", vertices.Points.ToArray().SelectMany(p => new[] { p.X, p.Y }));
            return;
        }
        w.WriteStartArray("weightedVertices");
        for (int v = 0; v < vertices.VertexCount; v++)
        {
            w.WriteStartArray();
            foreach (var bw in vertices.GetWeights(v))
            {
                // Bones are written by name, so the index must be within the list before the
                // lookup; the check gives a message that states both numbers.
                if (bw.BoneIndex >= data.Bones.Count) throw new InvalidOperationException($"a weighted vertex names bone {bw.BoneIndex}, but the skeleton " +
                    $"has {data.Bones.Count} bones");
                w.WriteStartObject();
                w.WriteString("bone", data.Bones[bw.BoneIndex].Name);
                w.WriteNumber("x", bw.Position.X);
                w.WriteNumber("y", bw.Position.Y);
                w.WriteNumber("weight", bw.Weight);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    private static void WriteAnimations(Utf8JsonWriter w, SkeletonData data)
    {
        w.WriteStartObject("animations");
        foreach (var animation in data.Animations)
        {
            w.WriteStartObject(animation.Name);
            // The end of the longest timeline. Max throws on an empty sequence of floats, hence
            // the separate case for an animation without timelines.
            float keyed = animation.Timelines.Count == 0 ? 0 : animation.Timelines.Max(t => t.Duration);
            // Written only when the animation outlasts its last key. With keys ending at 1.5, a
            // duration of 2 is written, while 1.5 is left out because the timelines already imply
            // it.
            if (animation.Duration > keyed) w.WriteNumber("duration", animation.Duration);
            // All timelines of a bone share one object under its name, so they are grouped before
            // anything is written. The list is built up front to let the "bones" object be skipped
            // when it would be empty.
            var boneTimelines = animation.Timelines.OfType<BoneTimeline>().GroupBy(t => t.BoneIndex).ToList();
            if (boneTimelines.Count > 0)
            {
                w.WriteStartObject("bones");
                foreach (var group in boneTimelines)
                {
                    w.WriteStartObject(data.Bones[group.Key].Name);
                    foreach (var t in group) WriteBoneTimeline(w, t);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            // Colour and attachment timelines each carry their own SlotIndex, so the key is read
            // per type. The filter in front guarantees that whatever is not a ColorTimeline here
            // can be cast to AttachmentTimeline.
            var slotTimelines = animation.Timelines.Where(t => t is ColorTimeline or AttachmentTimeline)
                .GroupBy(t => t is ColorTimeline c ? c.SlotIndex : ((AttachmentTimeline)t).SlotIndex).ToList();
            if (slotTimelines.Count > 0)
            {
                w.WriteStartObject("slots");
                foreach (var group in slotTimelines)
                {
                    w.WriteStartObject(data.Slots[group.Key].Name);
                    foreach (var t in group) WriteSlotTimeline(w, t);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WriteBoneTimeline(Utf8JsonWriter w, BoneTimeline t)
    {
        // Picks the array's name, the property name of each channel and the value that may be
        // omitted. Rotation has a single channel, so its second name is null and channel 1 is not
        // read. A scale key of (1, 2) writes only "y" besides its time, and a translate key of (0,
        // 0) writes its time alone.
        var (kind, first, second, fallback) = t switch
        {
            RotateTimeline => ("rotate", "value", (string?)null, 0f),
            TranslateTimeline => ("translate", "x", "y", 0f),
            ScaleTimeline => ("scale", "x", "y", 1f),
            ShearTimeline => ("shear", "x", "y", 0f),
            _ => throw new InvalidOperationException($"{t.GetType().Name} is not a timeline the skeleton format can hold"),
        };
        w.WriteStartArray(kind);
        for (int f = 0; f < t.FrameCount; f++)
        {
            w.WriteStartObject();
            w.WriteNumber("time", t.GetTime(f));
            Number(w, first, t.GetValue(f, 0), fallback);
            if (second != null) Number(w, second, t.GetValue(f, 1), fallback);
            CurveValue(w, t.GetCurve(f));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteSlotTimeline(Utf8JsonWriter w, Timeline t)
    {
        if (t is ColorTimeline color)
        {
            w.WriteStartArray("color");
            for (int f = 0; f < color.FrameCount; f++)
            {
                w.WriteStartObject();
                w.WriteNumber("time", color.GetTime(f));
                // Unlike a slot's own colour, a key's colour is written even when it is white.
                w.WriteString("color", JsonNode.FormatColor(color.GetColor(f)));
                CurveValue(w, color.GetCurve(f));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            return;
        }
        var attachment = (AttachmentTimeline)t;
        w.WriteStartArray("attachment");
        for (int f = 0; f < attachment.FrameCount; f++)
        {
            w.WriteStartObject();
            w.WriteNumber("time", attachment.GetTime(f));
            // A key without an attachment gets an explicit null, so it stays distinct from a key
            // whose name is missing.
            if (attachment.GetName(f) is { } name) w.WriteString("name", name);
            else w.WriteNull("name");
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// The property holds either the string "stepped" or an array of four control values. Other
    /// kinds write nothing, so a missing curve is itself meaningful.
    /// </summary>
    private static void CurveValue(Utf8JsonWriter w, Curve curve)
    {
        switch (curve.Kind)
        {
            case CurveKind.Stepped:
                w.WriteString("curve", "stepped");
                break;
            case CurveKind.Bezier:
                Numbers(w, "curve", new[] { curve.Cx1, curve.Cy1, curve.Cx2, curve.Cy2 });
                break;
        }
    }

    /// <summary>
    /// The path is left out when it equals the entry's name, which makes the name the default path.
    /// </summary>
    private static void Path(Utf8JsonWriter w, string path, string name)
    {
        if (path != name) w.WriteString("path", path);
    }

    /// <summary>
    /// The comparison is exact, with no tolerance: 0.0001 against a fallback of 0 is still written,
    /// so no small value is lost.
    /// </summary>
    private static void Number(Utf8JsonWriter w, string name, float value, float fallback)
    {
        if (value != fallback) w.WriteNumber(name, value);
    }

    private static void Numbers(Utf8JsonWriter w, string name, IEnumerable<float> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// White is the default because it leaves a tint unchanged; a colour differing from it in any
    /// channel, alpha included, is written.
    /// </summary>
    private static void ColorValue(Utf8JsonWriter w, string name, Color color)
    {
        if (color != Color.White) w.WriteString(name, JsonNode.FormatColor(color));
    }
}
