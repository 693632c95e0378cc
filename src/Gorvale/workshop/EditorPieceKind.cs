using Microsoft.Xna.Framework;

namespace Gorvale.Workshop;

/// <summary>
/// One piece of the workshop's palette: the shipped template it is built from, whether it turns, the one size
/// it has (a plank's length, a bucket's width) and the box it takes up around its position.
/// </summary>
public sealed class EditorPieceKind
{
    public required string Id { get; init; }

    /// <summary>What the palette calls it.</summary>
    public required string Label { get; init; }

    public required string Template { get; init; }

    /// <summary>The start of its object's name in a level file ("Plank3"), by which a file is read back.</summary>
    public required string NamePrefix { get; init; }

    /// <summary>A living thing: it stays as placed, never turned or sized.</summary>
    public bool IsCreature { get; init; }

    public bool Turns { get; init; }

    /// <summary>Degrees a new one is placed at (a ramp leans).</summary>
    public float StartRotation { get; init; }

    /// <summary>Metres; a kind without a size has Min == Max.</summary>
    public float MinSize { get; init; }
    public float MaxSize { get; init; }
    public float StartSize { get; init; }

    public bool Sized => MaxSize > MinSize;

    /// <summary>A button: held (the door closes again once nothing presses it) or latched.</summary>
    public bool IsButton { get; init; }

    /// <summary>Whether a button of this kind must stay pressed.</summary>
    public bool Held { get; init; }

    public bool IsDoor { get; init; }

    /// <summary>The box the piece takes up, in metres about its position before it turns: (centre, size) for a size.</summary>
    public required Func<float, (Vector2 Centre, Vector2 Size)> Footprint { get; init; }

    public static readonly EditorPieceKind Plank = new()
    {
        Id = "plank", NamePrefix = "Plank", Label = "Plank", Template = "world/plank", Turns = true,
        MinSize = 0.75f, MaxSize = 8f, StartSize = 2.5f,
        Footprint = s => (Vector2.Zero, new Vector2(s, 0.25f)),
    };

    public static readonly EditorPieceKind Ramp = new()
    {
        Id = "ramp", NamePrefix = "Ramp", Label = "Ramp", Template = "world/plank", Turns = true, StartRotation = -15f,
        MinSize = 0.75f, MaxSize = 8f, StartSize = 3.5f,
        Footprint = s => (Vector2.Zero, new Vector2(s, 0.25f)),
    };

    public static readonly EditorPieceKind FragilePlank = new()
    {
        Id = "fragile", NamePrefix = "Fragile", Label = "Fragile plank", Template = "world/plank_fragile", Turns = true,
        MinSize = 3f, MaxSize = 3f, StartSize = 3f,
        Footprint = _ => (Vector2.Zero, new Vector2(3f, 0.25f)),
    };

    public static readonly EditorPieceKind StoneWall = new()
    {
        Id = "wall", NamePrefix = "Wall", Label = "Stone wall", Template = "workshop/stone", Turns = true, StartRotation = 90f,
        MinSize = 1f, MaxSize = 9f, StartSize = 3f,
        Footprint = s => (Vector2.Zero, new Vector2(s, 0.6f)),
    };

    public static readonly EditorPieceKind StoneBlock = new()
    {
        Id = "block", NamePrefix = "Block", Label = "Stone block", Template = "workshop/stone", Turns = true,
        MinSize = 0.5f, MaxSize = 3f, StartSize = 1f,
        Footprint = s => (Vector2.Zero, new Vector2(s, s)),
    };

    public static readonly EditorPieceKind Bucket = new()
    {
        Id = "bucket", NamePrefix = "Bucket", Label = "Bucket", Template = "world/bucket",
        MinSize = 1.6f, MaxSize = 4.5f, StartSize = 2.8f,
        // Its walls rise 1.2 m from its bottom; the art a little higher.
        Footprint = s => (new Vector2(0f, 0.75f), new Vector2(s + 0.2f, 1.5f)),
    };

    public static readonly EditorPieceKind HeldButton = new()
    {
        Id = "button_held", NamePrefix = "HeldButton", Label = "Held button", Template = "props/button_push", Turns = true, IsButton = true, Held = true,
        Footprint = _ => (Vector2.Zero, new Vector2(0.8f, 0.5f)),
    };

    public static readonly EditorPieceKind LatchedButton = new()
    {
        Id = "button_latched", NamePrefix = "LatchedButton", Label = "Latched button", Template = "props/button_push", Turns = true, IsButton = true,
        Footprint = _ => (Vector2.Zero, new Vector2(0.8f, 0.5f)),
    };

    public static readonly EditorPieceKind Door = new()
    {
        Id = "door", NamePrefix = "Door", Label = "Door", Template = "props/door", Turns = true, IsDoor = true,
        // Hinged at the top; the panel hangs below.
        Footprint = _ => (new Vector2(0f, -1.25f), new Vector2(0.25f, 2.5f)),
    };

    public static readonly EditorPieceKind Rat = new()
    {
        Id = "rat", NamePrefix = "Rat", Label = "Rat", Template = "vermin/rat", IsCreature = true,
        Footprint = _ => (new Vector2(0f, 0.2f), new Vector2(0.5f, 0.4f)),
    };

    public static readonly EditorPieceKind Bat = new()
    {
        Id = "bat", NamePrefix = "Bat", Label = "Bat", Template = "vermin/bat", IsCreature = true,
        Footprint = _ => (Vector2.Zero, new Vector2(0.5f, 0.5f)),
    };

    public static readonly EditorPieceKind Fly = new()
    {
        Id = "fly", NamePrefix = "Fly", Label = "Fly", Template = "vermin/fly", IsCreature = true,
        // It circles a small loop about where it is put.
        Footprint = _ => (Vector2.Zero, new Vector2(0.6f, 0.6f)),
    };

    public static readonly EditorPieceKind Pinyata = new()
    {
        Id = "pinyata", NamePrefix = "Pinyata", Label = "Piñata", Template = "props/pinyata",
        Footprint = _ => (Vector2.Zero, new Vector2(1.1f, 1.1f)),
    };

    /// <summary>The palette, in the order it is shown. A door comes with its button, so it has no entry of its own.</summary>
    public static readonly IReadOnlyList<EditorPieceKind> All = new[]
    {
        Plank, Ramp, FragilePlank, StoneWall, StoneBlock, Bucket, HeldButton, LatchedButton, Rat, Bat, Fly, Pinyata,
    };

    public static EditorPieceKind? ById(string id)
    {
        foreach (var k in All) if (k.Id == id) return k;
        return id == Door.Id ? Door : null;
    }

    public override string ToString() => Id;
}
