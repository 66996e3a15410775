using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton;

/// <summary>
/// An animated skeleton on a scene object: every frame it moves its animation state on by the scaled frame time,
/// poses the skeleton and updates the world transforms; <see cref="Draw"/> paints it where the object's transform
/// puts it, and cameras draw it like any world drawable. Skeleton units become world units through <see cref="Scale"/> (authored art is in pixels, the world
/// counts 100 pixels per unit).
/// </summary>
public class SkeletonAnimation : Component, IWorldDrawable
{
    private SkeletonData? skeletonData;
    private bool awake;
    private int layer;

    /// <summary>What to build the skeleton from; setting it after the object woke rebuilds the skeleton.</summary>
    public SkeletonData? SkeletonData
    {
        get => skeletonData;
        set
        {
            skeletonData = value;
            if (awake) Initialize(overwrite: true);
        }
    }

    /// <summary>Skin made current when the skeleton is built; none keeps the default skin's attachments.</summary>
    public string? InitialSkinName { get; set; }

    private string? animationName;

    /// <summary>Animation played on track 0, from when the skeleton is built or at once when set later; null clears the track.</summary>
    public string? AnimationName
    {
        get => animationName;
        set
        {
            animationName = value;
            if (AnimationState == null) return;
            if (string.IsNullOrEmpty(value)) AnimationState.ClearTrack(0);
            else AnimationState.SetAnimation(0, value, Loop);
        }
    }

    public bool Loop { get; set; } = true;
    public float TimeScale { get; set; } = 1;
    public float Scale { get; set; } = 0.01f;

    /// <summary>Multiplies every attachment's colour, on top of the skeleton's own colour.</summary>
    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
            layer = value;
        }
    }

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? AnimationState { get; private set; }
    public SkeletonDrawer? Drawer { get; private set; }
    public bool IsValid => Skeleton != null;

    /// <summary>Raised after the animation posed the skeleton and before world transforms are computed, so a caller can adjust bones.</summary>
    public event Action<SkeletonAnimation>? UpdateLocal;

    /// <summary>Raised once the frame's pose and world transforms are final.</summary>
    public event Action<SkeletonAnimation>? UpdateComplete;

    /// <summary>Skeleton space to world space.</summary>
    public Matrix3x2 SkeletonToWorld => Matrix3x2.CreateScale(Scale) * Transform.WorldMatrix;

    /// <summary>Builds the skeleton and its animation state from <see cref="SkeletonData"/>, unless already built.</summary>
    public void Initialize(bool overwrite = false)
    {
        if (Skeleton != null && !overwrite) return;
        Skeleton = null;
        AnimationState = null;
        Drawer = null;
        if (skeletonData == null) return;
        var skeleton = new Skeleton(skeletonData);
        if (!string.IsNullOrEmpty(InitialSkinName))
        {
            skeleton.SetSkin(InitialSkinName);
            skeleton.SetSlotsToSetupPose();
        }
        var state = new AnimationState(skeletonData);
        if (!string.IsNullOrEmpty(animationName)) state.SetAnimation(0, animationName, Loop);
        Skeleton = skeleton;
        AnimationState = state;
        Drawer = new SkeletonDrawer(skeleton);
        Pose();
    }

    /// <summary>Applies the animation state once more, for changes (skins, attachments) that must show in the current pose now.</summary>
    public void Pose()
    {
        if (Skeleton == null || AnimationState == null) return;
        AnimationState.Apply(Skeleton);
        UpdateLocal?.Invoke(this);
        Skeleton.UpdateWorldTransform();
        UpdateComplete?.Invoke(this);
    }

    /// <summary>Paints the skeleton; <paramref name="worldToPixels"/> is the camera's mapping to the target's pixels.</summary>
    public void Draw(IRenderer renderer, Matrix3x2 worldToPixels, Color tint)
    {
        if (Drawer == null || !IsActiveAndEnabled) return;
        Drawer.Draw(renderer, SkeletonToWorld * worldToPixels, Color * tint);
    }

    void IWorldDrawable.Draw(IRenderer renderer, Matrix3x2 worldToPixels) => Draw(renderer, worldToPixels, Color.White);

    protected override void Awake()
    {
        awake = true;
        Initialize();
    }

    protected override void Update()
    {
        if (AnimationState == null) return;
        AnimationState.Update(GameTime.DeltaTime * TimeScale);
        Pose();
    }

    /// <summary>A copy must pose its own skeleton, not the template's.</summary>
    protected override void OnCloned(Component template)
    {
        awake = false;
        Skeleton = null;
        AnimationState = null;
        Drawer = null;
        UpdateLocal = null;
        UpdateComplete = null;
    }
}
