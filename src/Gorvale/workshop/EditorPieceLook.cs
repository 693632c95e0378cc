/*
 * Draws one placed piece in the workshop and lets the keys act on it. Make creates the object,
 * hands it its view and piece, builds the art once as child objects, and Show then moves the whole
 * through its transform alone. The art is fixed after that, so a piece that does not pass Fits
 * needs a new look. While enabled, the look is registered with the world's focus navigator, and
 * focus, submit and arrows are passed to the view by the piece's id.
 */
using Gorvale.Engine.Animation;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Workshop;

/// <summary>
/// How a placed piece looks in the workshop: the art of its template, standing still (no body, no behaviour),
/// tinted when selected or refused. The keys reach it through the focus: arrows move it.
/// </summary>
public sealed class EditorPieceLook : Component, IFocusable
{
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<SkeletonAnimator> _skeletons = new();
    /// <summary>
    /// Entry i is the untinted colour of _sprites[i]: Sprite adds to both lists together and Tint
    /// pairs them by index.
    /// </summary>
    private readonly List<Color> _colours = new();

    public EditorView? View { get; private set; }

    public EditorPiece Piece { get; private set; } = null!;

    public static EditorPieceLook Make(EditorView view, EditorPiece piece, Transform parent)
    {
        var world = view.World;
        var go = world.CreateObject(EditorLevelWriter.ObjectName(piece), parent.GameObject.Scene, parent);
        var look = go.AddComponent<EditorPieceLook>();
        look.View = view;
        look.Piece = piece;
        // Build reads the kind and size from Piece, so the piece must be set first.
        look.Build();
        look.Show(piece);
        return look;
    }

    /// <summary>Whether this look can show the piece by moving alone (same kind and size).</summary>
    public bool Fits(EditorPiece piece) => piece.Kind == Piece.Kind && piece.Size == Piece.Size;

    /// <summary>
    /// Nothing is rebuilt here: given a piece that does not pass Fits, the art would keep the old
    /// kind and size. Pieces are immutable records, so a moved piece is a new one, kept for Fits
    /// and FocusRect to read.
    /// </summary>
    public void Show(EditorPiece piece)
    {
        Piece = piece;
        Transform.Position = piece.Position;
        Transform.Rotation = piece.Rotation;
    }

    /// <summary>Tints the art: null gives it back its own colours.</summary>
    public void Tint(Color? tint)
    {
        // Starts from the stored colour each time, so one tint after another does not darken the
        // art step by step.
        for (int i = 0; i < _sprites.Count; i++) _sprites[i].color = tint is { } t ? Multiply(_colours[i], t) : _colours[i];
        for (int i = 0; i < _skeletons.Count; i++) _skeletons[i].color = tint ?? Color.White;
    }

    /// <summary>
    /// Scales each channel as a share of 255, rounding down: 201 under a tint of 128 gives 201 *
    /// 128 / 255 = 100. Alpha stays that of the art, whatever the tint's alpha.
    /// </summary>
    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), a.A);

    /// <summary>
    /// Buttons and doors are told by their flags, the other kinds by comparing with the shared
    /// instances; a kind that matches no branch gets no art.
    /// </summary>
    private void Build()
    {
        var k = Piece.Kind;
        float s = Piece.Size;
        // The shipped templates' own art and sizes, as the level will draw them.
        if (k == EditorPieceKind.Plank || k == EditorPieceKind.Ramp) Sprite("world/plank", Vector2.Zero, new Vector2(s, 0.25f), 5);
        else if (k == EditorPieceKind.FragilePlank) Sprite("world/plank_fragile", Vector2.Zero, new Vector2(3f, 0.25f), 5);
        else if (k == EditorPieceKind.StoneWall) Sprite("world/wall_stone", Vector2.Zero, new Vector2(s, 0.6f), 4, tiled: true, colour: Stone);
        else if (k == EditorPieceKind.StoneBlock) Sprite("world/wall_stone", Vector2.Zero, new Vector2(s, s), 4, tiled: true, colour: Stone);
        else if (k == EditorPieceKind.Bucket)
        {
            // Two sprites of one size and order, on separate layers so that things can be drawn
            // between them. At 1.6 high about 0.75 they span -0.05 to 1.55, a little past the
            // footprint's 0 to 1.5.
            Sprite("world/bucket_back", new Vector2(0f, 0.75f), new Vector2(s + 0.2f, 1.6f), 10, layer: "Background");
            Sprite("world/bucket_front", new Vector2(0f, 0.75f), new Vector2(s + 0.2f, 1.6f), 10, layer: "Foreground");
        }
        else if (k.IsButton) Sprite("props/button_push", Vector2.Zero, new Vector2(0.8f, 0.3f), 6, colour: k.Held ? Color.White : Latched);
        else if (k.IsDoor) Sprite("props/door", new Vector2(0f, -1.25f), new Vector2(0.25f, 2.5f), 6);
        else if (k == EditorPieceKind.Rat) { Skeleton("vermin/rat", "Idle"); Sprite("vermin/rat_body", new Vector2(0f, 0.15f), new Vector2(0.5f, 0.3f), 7); }
        else if (k == EditorPieceKind.Bat) { Skeleton("vermin/bat", "Fly"); Sprite("vermin/bat_body", Vector2.Zero, new Vector2(0.5f, 0.35f), 7); }
        else if (k == EditorPieceKind.Fly) { Skeleton("vermin/fly", "Buzz"); Sprite("vermin/fly_body", Vector2.Zero, new Vector2(0.2f, 0.2f), 7); }
        else if (k == EditorPieceKind.Pinyata)
        {
            // 2 m tall and centred 1.4 m up, it runs from 0.4 to 2.4 above the piece's position.
            Sprite("world/plank", new Vector2(0f, 1.4f), new Vector2(0.06f, 2f), 2);
            var body = Sprite("props/pinyata", Vector2.Zero, Vector2.One, 3);
            // Replaces the Stretched mode that Sprite gives whatever is not tiled.
            body.drawMode = SpriteDrawMode.Simple;
        }
    }

    private static readonly Color Stone = new(0xc9, 0xc2, 0xcc);
    // A latched button keeps its door open: drawn warmer so the two kinds tell apart at a glance.
    private static readonly Color Latched = new(0xff, 0xc8, 0x8c);

    private SpriteRenderer Sprite(string sprite, Vector2 offset, Vector2 size, int order, bool tiled = false, Color? colour = null, string layer = "Default")
    {
        var go = World.CreateObject("Art", GameObject.Scene, Transform);
        go.Transform.LocalPosition = offset;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.drawMode = tiled ? SpriteDrawMode.Tiled : SpriteDrawMode.Stretched;
        r.size = size;
        r.sortingLayer = layer;
        r.sortingOrder = order;
        r.color = colour ?? Color.White;
        // The colour is recorded as it is at this moment; one set on the renderer later would be
        // overwritten by the next Tint.
        _sprites.Add(r);
        _colours.Add(r.color);
        return r;
    }

    private void Skeleton(string skeleton, string animation)
    {
        var go = World.CreateObject("Skeleton", GameObject.Scene, Transform);
        var a = go.AddComponent<SkeletonAnimator>();
        a.skeleton = skeleton;
        a.animation = animation;
        a.sortingOrder = 7;
        _skeletons.Add(a);
    }

    // ---- the keys ----------------------------------------------------------------------------

    protected override void OnEnable() => FocusNavigator.Of(World).Register(this);

    protected override void OnDisable() => FocusNavigator.Of(World).Unregister(this);

    /// <summary>
    /// Make sets View only after AddComponent has returned, so a look still without one refuses the
    /// focus, as does one whose view is switched off.
    /// </summary>
    bool IFocusable.CanTakeFocus => View != null && View.IsActiveAndEnabled;

    ScreenRect IFocusable.FocusRect => View?.ScreenRectOf(Piece) ?? default;

    GameObject? IFocusable.InterfaceObject => null;

    bool IFocusable.PreferredOnOpen => false;

    void IFocusable.Submit() => View?.Select(Piece.Id);

    bool IFocusable.Steer(FocusDirection direction)
    {
        // The arrow is spent on moving the piece, so the answer is true for every direction, even
        // without a view.
        View?.Nudge(Piece.Id, direction);
        return true;
    }

    void IFocusable.FocusChanged(bool focused)
    {
        // Losing the focus leaves the selection as it is.
        if (focused) View?.Select(Piece.Id);
    }
}
