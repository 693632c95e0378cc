using Gorvale.Engine.Animation;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>
/// A skeleton drawn in the interface: its root sits at the bottom centre of the element's rect and one
/// skeleton unit spans <see cref="pixelsPerUnit"/> reference pixels, or fewer with <see cref="fit"/> when the
/// skeleton would not fit the rect. A missing skeleton draws nothing.
/// </summary>
public sealed class UISkeleton : Graphic, IUpdatable, IContentCheck
{
    [Setting] public string? skeleton { get; set; }
    [Setting] public string? skin { get; set; }
    [Setting] public string? animation { get; set; }
    [Setting] public bool loop { get; set; } = true;
    [Setting] public float pixelsPerUnit { get; set; } = 100f;
    /// <summary>Shrinks a skeleton larger than the rect (a big kind on a card sized for the others) to fit it.</summary>
    [Setting] public bool fit { get; set; }

    public Skeleton? Skeleton { get; private set; }
    public AnimationState? State { get; private set; }

    private SkeletonDrawer? _drawer;
    // The skeleton's size in its own units, measured once per look so an animation cannot make the picture pulse.
    private Vector2? _size;

    public UISkeleton() { raycastTarget = false; }

    protected override void Awake() => Build();

    /// <summary>Draws another skeleton (a card showing another kind): in its setup pose, with the animation.</summary>
    public void SetSkeleton(string skeletonName)
    {
        if (skeletonName == skeleton && Skeleton != null) return;
        skeleton = skeletonName;
        skin = null; // skins belong to a skeleton; the caller dresses the new one
        Skeleton = null;
        State = null;
        Build();
    }

    private void Build()
    {
        _size = null;
        if (skeleton == null) return;
        try
        {
            var data = SkeletonLibrary.Of(World).Get(skeleton);
            Skeleton = new Skeleton(data);
            State = new AnimationState(data);
            if (skin != null && !Skeleton.SetSkin(skin)) Log.Warning(this + ": no skin '" + skin + "' in " + skeleton);
            Skeleton.SetSlotsToSetupPose();
            if (animation != null && data.FindAnimation(animation) != null) State.SetAnimation(0, animation, loop);
        }
        catch (Engine.Content.ContentException e)
        {
            Log.Error(this + ": " + e.Message);
        }
    }

    /// <summary>Changes the skin and puts the slots back to their setup pose.</summary>
    public void SetSkin(string skinName)
    {
        skin = skinName;
        _size = null;
        if (Skeleton == null) return;
        if (!Skeleton.SetSkin(skinName)) Log.Warning(this + ": no skin '" + skinName + "' in " + skeleton);
        Skeleton.SetSlotsToSetupPose();
    }

    public void Update() => State?.Update(Time.UnscaledDeltaTime);

    protected override void DrawUI(RenderContext context, ScreenRect rect, float alpha, float canvasScale)
    {
        if (Skeleton == null || State == null) return;
        State.Apply(Skeleton);
        var c = color.ToVector4();
        Skeleton.Color = new Vector4(c.X, c.Y, c.Z, c.W * alpha);
        float s = pixelsPerUnit * canvasScale;
        Skeleton.UpdateWorldTransform(Matrix.Identity);
        if (fit)
        {
            _size ??= Skeleton.TryGetBounds(context.Art.GetRegion, out var min, out var max) ? max - min : Vector2.Zero;
            if (_size.Value.X > 0 && _size.Value.Y > 0)
                s = MathF.Min(s, MathF.Min(rect.Width / _size.Value.X, rect.Height / _size.Value.Y));
        }
        var view = Matrix.CreateScale(s, -s, 1f) * Matrix.CreateTranslation(rect.X + rect.Width * 0.5f, rect.Bottom, 0f);
        _drawer ??= new SkeletonDrawer(context.Art.GetRegion);
        var batch = context.Batch;
        batch.End();
        SkeletonDrawer.Begin(batch, view);
        _drawer.Draw(batch, Skeleton);
        batch.End();
        // The canvas's own batch settings.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, RasterizerState.CullNone);
    }

    /// <summary>A skeleton name with no file would leave the picture empty for the whole screen.</summary>
    public string? CheckSettings(ContentLibrary content)
        => string.IsNullOrEmpty(skeleton) || content.SkeletonExists(skeleton) ? null : nameof(skeleton) + ": no skeleton \"" + skeleton + "\"";
}
