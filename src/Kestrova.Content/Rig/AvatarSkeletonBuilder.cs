using Kestrova.Content.Catalogue;
using Kestrova.Skeleton;
using SkiaSharp;

namespace Kestrova.Content.Rig;

/// <summary>The avatar skeleton and its atlas, ready to be written.</summary>
public sealed record AvatarSkeleton(SkeletonData Data, Atlas Atlas, SKBitmap Page);

/// <summary>
/// Builds the avatar skeleton from the rig and the slot frames: bones in skeleton space (y up, the
/// feet at the origin), one slot per drawing place whose setup attachment is named like the slot,
/// and a "default" skin whose body slots show the underwear body and whose equip slots hold
/// frame-sized templates of the blank picture, ready to be cloned onto item pictures.
/// </summary>
public static class AvatarSkeletonBuilder
{
    public const string SkeletonName = "avatar";
    public const string PageName = "avatar.png";
    public const string EmptyRegion = "empty";

    public static AvatarSkeleton Build(IReadOnlyDictionary<string, SKRectI> frames, EquipAsset underwearBody, SpriteImage empty)
    {
        var bodyRegions = underwearBody.Sprites.Where(s => s is not null)
            .ToDictionary(s => s!.Name, s => s!);
        var props = AvatarProps.All();
        var pictures = bodyRegions.Select(kv => ($"body/{kv.Key}", kv.Value.Bitmap)).Append((EmptyRegion, empty.Bitmap))
            .Concat(props.Select(p => (p.Attachment, p.Picture)));
        var (placed, width, height) = AtlasPacker.Pack(pictures);
        var atlas = new Atlas();
        var page = atlas.AddPage(new AtlasPage(PageName, width, height) { ImageFile = PageName });
        foreach (var p in placed) atlas.AddRegion(new AtlasRegion(page, p.Name, p.X, p.Y, p.Image.Width, p.Image.Height));

        var data = new SkeletonData { Name = SkeletonName };
        foreach (var bone in AvatarRig.Bones)
        {
            var parent = bone.Parent is null ? null : data.FindBone(bone.Parent);
            var b = data.AddBone(bone.Name, parent);
            if (bone.Parent is null) continue;
            var origin = AvatarRig.Bone(bone.Parent).Origin;
            b.X = bone.Origin.X - origin.X;
            b.Y = -(bone.Origin.Y - origin.Y);
        }

        var skin = new Skin(SkeletonData.DefaultSkinName);
        foreach (var slot in AvatarRig.Slots)
        {
            var slotData = data.AddSlot(slot.Name, data.FindBone(slot.Bone)!, slot.Name);
            var frame = frames[slot.Name];
            var bone = AvatarRig.Bone(slot.Bone).Origin;
            var regionName = bodyRegions.ContainsKey(slot.Name) ? $"body/{slot.Name}" : EmptyRegion;
            var attachment = new RegionAttachment(slot.Name, regionName)
            {
                Region = atlas.FindRegion(regionName),
                X = frame.Left + frame.Width / 2f - bone.X,
                Y = -(frame.Top + frame.Height / 2f - bone.Y),
                Width = frame.Width,
                Height = frame.Height,
            };
            skin.SetAttachment(slotData.Index, slot.Name, attachment);
        }
        // Props come last, over the whole figure, and show nothing until a pose puts them up.
        foreach (var prop in props)
        {
            var slotData = data.AddSlot(prop.Slot, data.FindBone(prop.Bone)!, attachmentName: null);
            var bone = AvatarRig.Bone(prop.Bone).Origin;
            skin.SetAttachment(slotData.Index, prop.Attachment, new RegionAttachment(prop.Attachment, prop.Attachment)
            {
                Region = atlas.FindRegion(prop.Attachment),
                X = prop.Centre.X - bone.X,
                Y = -(prop.Centre.Y - bone.Y),
                Width = prop.Picture.Width,
                Height = prop.Picture.Height,
            });
        }
        data.AddSkin(skin);
        data.AddAnimation(AvatarAnimations.Idle(data));
        data.AddAnimation(AvatarAnimations.SetDown(data));
        foreach (var pose in AvatarPoses.All(data)) data.AddAnimation(pose);
        data.Atlases.Add(atlas);
        var picture = AtlasPacker.Page(placed, width, height);
        foreach (var prop in props) prop.Picture.Dispose();
        return new AvatarSkeleton(data, atlas, picture);
    }
}
