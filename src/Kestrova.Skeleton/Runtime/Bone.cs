using System.Numerics;

namespace Kestrova.Skeleton;

/// <summary>
/// A bone of a skeleton instance: its local pose (which animations change) and the world transform computed from
/// it, a 2x2 matrix [A B; C D] plus a translation, in skeleton space (Y up).
/// </summary>
public sealed class Bone
{
    private readonly List<Bone> children = new();

    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        parent?.children.Add(this);
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public IReadOnlyList<Bone> Children => children;

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }
    public float ShearX { get; set; }
    public float ShearY { get; set; }

    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    public Vector2 WorldPosition => new(WorldX, WorldY);

    /// <summary>Direction of the bone's X axis in skeleton space, degrees counter-clockwise.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * 180f / MathF.PI;
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
        ShearX = Data.ShearX;
        ShearY = Data.ShearY;
    }

    /// <summary>Computes this bone's world transform from its pose and its parent's world transform, which must be current.</summary>
    public void UpdateWorldTransform()
    {
        const float degrees = MathF.PI / 180f;
        float rx = (Rotation + ShearX) * degrees, ry = (Rotation + 90 + ShearY) * degrees;
        var (sinX, cosX) = MathF.SinCos(rx);
        var (sinY, cosY) = MathF.SinCos(ry);
        float la = cosX * ScaleX, lb = cosY * ScaleY;
        float lc = sinX * ScaleX, ld = sinY * ScaleY;
        float pa, pb, pc, pd, px, py;
        if (Parent != null)
        {
            (pa, pb, pc, pd, px, py) = (Parent.A, Parent.B, Parent.C, Parent.D, Parent.WorldX, Parent.WorldY);
        }
        else
        {
            (pa, pb, pc, pd, px, py) = (Skeleton.ScaleX, 0, 0, Skeleton.ScaleY, Skeleton.X, Skeleton.Y);
        }
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
    }

    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    public Vector2 WorldToLocal(Vector2 world)
    {
        float det = A * D - B * C;
        if (det == 0) throw new InvalidOperationException($"bone '{Data.Name}' is scaled to nothing, so world points have no place in it");
        float x = world.X - WorldX, y = world.Y - WorldY;
        return new Vector2((x * D - y * B) / det, (y * A - x * C) / det);
    }

    public override string ToString() => Data.Name;
}
