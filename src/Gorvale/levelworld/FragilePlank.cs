using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Gorvale.LevelWorld;

/// <summary>
/// A plank that heavy poops break. Breaking takes the vermin next to it along: rats on or beside it die,
/// bats hanging under it fly off. The object stays; only its box, mask and picture go.
/// </summary>
public class FragilePlank : Component
{
    /// <summary>Area searched for vermin when the plank breaks, world units, centred on the plank.</summary>
    public static readonly Vector2 BreakArea = new(5f, 1.5f);

    [Setting] public LayerMask layerMaskVermin = LayerMask.Everything;
    [Setting] public GameObject? spriteMask;
    /// <summary>The break effect, shown when the plank breaks.</summary>
    [Setting] public GameObject? explode;
    public BoxCollider? boxCollider;
    [Setting] public SpriteRenderer? spriteRenderer;

    private readonly List<Collider> _hits = new();

    public bool IsBroken { get; private set; }

    protected override void Awake()
    {
        boxCollider ??= GetComponent<BoxCollider>();
        spriteRenderer ??= GetComponent<SpriteRenderer>();
    }

    public void Break()
    {
        IsBroken = true;
        spriteMask?.SetActive(false);
        var picture = spriteRenderer;
        if (picture != null)
            TweenSystem.Of(World).ToAlpha(() => picture.color, c => picture.color = c, 0f, 0.25f);
        explode?.SetActive(true);
        if (boxCollider != null) boxCollider.Enabled = false;

        _hits.Clear();
        World.Physics.OverlapBox(Transform.Position, BreakArea, 0f, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var c = _hits[i];
            if (!c.CompareTag("Vermin") || !c.isTrigger || c.Transform.Parent == null) continue;
            var parent = c.Transform.Parent.GameObject;
            if (parent.GetComponent<Rat>() != null) parent.GetComponent<Entity>()?.TakeDamage();
            else parent.GetComponent<Bat>()?.ChangeState(Bat.State.fly);
        }
        _hits.Clear();
    }
}
