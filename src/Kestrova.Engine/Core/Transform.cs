using System.Numerics;

namespace Kestrova.Engine;

/// <summary>
/// Position, rotation (degrees about Z, counter-clockwise) and scale of a scene object relative to its parent.
/// World space is Y-up. Every scene object has exactly one transform; adding a subclass replaces it.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    /// <summary>Rotation about Z in degrees.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Changed(); }
    }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public int ChildCount => SceneObject.Children.Count;

    public Transform GetChild(int index) => SceneObject.Children[index].Transform;

    /// <summary>Bumped whenever this transform or one above it changes; lets caches notice cheaply.</summary>
    public int Version { get; private set; }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale.X, localScale.Y) *
        Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);

    public virtual Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, WorldMatrix);
            return new Vector3(p.X, p.Y, localPosition.Z);
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(p.X, p.Y, value.Z);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public int GetSiblingIndex() => SceneObject.Parent?.ChildList.IndexOf(SceneObject) ?? SceneObject.RootIndex();

    public void SetSiblingIndex(int index) => SceneObject.SetSiblingIndex(index);

    public void SetAsLastSibling() => SceneObject.SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SceneObject.SetSiblingIndex(0);

    protected void Changed()
    {
        ThreadGuard.AssertMainThread("Transform");
        MarkChanged();
    }

    internal void MarkChanged()
    {
        Version++;
        OnTransformChanged();
        if (SceneObject == null) return;
        foreach (var child in SceneObject.Children) child.Transform.MarkChanged();
    }

    /// <summary>Hook for subclasses that cache layout.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Lets a subclass take over the state of the plain transform it replaces.</summary>
    protected internal virtual void CopyFrom(Transform old)
    {
        localPosition = old.localPosition;
        localScale = old.localScale;
        localRotation = old.localRotation;
    }
}
