using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Animation;

/// <summary>
/// A skeleton standing in the world at its object: animated on game time each frame, drawn in its
/// sorting layer. The skeleton's root follows the object's position, rotation and scale.
/// </summary>
public sealed class SkeletonAnimator : Component, IUpdatable, IRenderable, IContentCheck
{
    private SkeletonDrawer? _drawer;
    private string _sortingLayer = "Default";

    /// <summary>Skeleton file name under content/skeletons, without ".json".</summary>
    [Setting] public string? skeleton { get; set; }

    [Setting] public string? skin { get; set; }

    /// <summary>Started on track 0 when the component wakes, if set.</summary>
    [Setting] public string? animation { get; set; }

    [Setting] public bool loop { get; set; } = true;

    [Setting] public float timeScale { get; set; } = 1f;

    [Setting] public Color color { get; set; } = Color.White;

    [Setting]
    public string sortingLayer
    {
        get => _sortingLayer;
        set { _sortingLayer = value; SortingLayerIndex = SortingLayers.IndexOf(value); }
    }

    [Setting] public int sortingOrder { get; set; }

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? State { get; private set; }

    public int SortingLayerIndex { get; private set; } = SortingLayers.IndexOf("Default");

    public int SortingOrder => sortingOrder;

    public bool IsVisible => Skeleton != null;

    protected internal override void Awake()
    {
        if (skeleton == null) return;
        try
        {
            var data = SkeletonLibrary.Of(World).Get(skeleton);
            Skeleton = new Skeleton(data);
            State = new AnimationState(data) { TimeScale = timeScale };
            if (skin != null && !Skeleton.SetSkin(skin)) Log.Warning(this + ": no skin '" + skin + "' in " + skeleton);
            Skeleton.SetSlotsToSetupPose();
            if (animation != null && data.FindAnimation(animation) != null) State.SetAnimation(0, animation, loop);
            Pose();
        }
        catch (Content.ContentException e)
        {
            Log.Error(this + ": " + e.Message);
        }
    }

    protected internal override void OnEnable() => Renderables.Of(World).Add(this);

    protected internal override void OnDisable() => Renderables.Of(World).Remove(this);

    public void Update()
    {
        if (State == null) return;
        State.TimeScale = timeScale;
        State.Update(Time.DeltaTime);
        Pose();
    }

    private void Pose()
    {
        if (Skeleton == null || State == null) return;
        State.Apply(Skeleton);
        Skeleton.Color = color.ToVector4();
    }

    public void Draw(RenderContext context)
    {
        if (Skeleton == null) return;
        // Bones are placed in the world only for drawing: only the drawer reads them, and a headless run draws nothing.
        Skeleton.UpdateWorldTransform(Transform.WorldMatrix);
        _drawer ??= new SkeletonDrawer(context.Art.GetRegion);
        context.Batch.End();
        SkeletonDrawer.Begin(context.Batch, context.WorldToPixels);
        _drawer.Draw(context.Batch, Skeleton);
        context.Batch.End();
        context.BeginScreenBatch();
    }

    /// <summary>A skeleton name with no file would leave the character invisible for the whole scene.</summary>
    public string? CheckSettings(ContentLibrary content)
        => string.IsNullOrEmpty(skeleton) || content.SkeletonExists(skeleton) ? null : nameof(skeleton) + ": no skeleton \"" + skeleton + "\"";
}
