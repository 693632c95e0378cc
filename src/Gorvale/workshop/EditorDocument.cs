using System.Collections.Immutable;
using Gorvale.Kinds;
using Microsoft.Xna.Framework;

namespace Gorvale.Workshop;

/// <summary>
/// The level being made in the workshop: its pieces, the flinger's queue and the star marks. Every change
/// goes through here, is checked against the room and can be undone; a refused change leaves the level as
/// it was and says why.
/// </summary>
public sealed class EditorDocument
{
    public const int MaxPoops = 3;

    /// <summary>The kinds a player may put in the queue (the closing level's own poop is not one).</summary>
    public static readonly IReadOnlyList<PooType> QueueKinds =
        new[] { PooType.mrBrown, PooType.slipper, PooType.sirsticksalot, PooType.behemoth, PooType.nutJob };

    public const float FullTurn = 360f;

    private sealed record State(ImmutableList<EditorPiece> Pieces, ImmutableList<PooType> Poops);

    private State _state = new(ImmutableList<EditorPiece>.Empty, ImmutableList.Create(PooType.mrBrown));
    private readonly Stack<State> _undo = new(), _redo = new();
    private int _nextId = 1;

    public IReadOnlyList<EditorPiece> Pieces => _state.Pieces;

    public IReadOnlyList<PooType> Poops => _state.Poops;

    /// <summary>The points for one, two and three stars; the prover sets them from its plays.</summary>
    public (int One, int Two, int Three) Marks { get; set; } = (100, 200, 300);

    /// <summary>Counts every change, undone and redone ones too: a level whose count moved is not the one proved.</summary>
    public int Revision { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public event Action? Changed;

    public EditorPiece? Find(int id)
    {
        foreach (var p in _state.Pieces) if (p.Id == id) return p;
        return null;
    }

    /// <summary>The topmost piece under a point, or null.</summary>
    public EditorPiece? PieceAt(Vector2 point)
    {
        for (int i = _state.Pieces.Count - 1; i >= 0; i--)
            if (_state.Pieces[i].Contains(point)) return _state.Pieces[i];
        return null;
    }

    /// <summary>Places a new piece; a button brings its door, hung beside it where there is room.</summary>
    public string? Place(EditorPieceKind kind, Vector2 position, out int id)
    {
        id = 0;
        if (kind.IsDoor) return "A door comes with its button.";
        var piece = new EditorPiece(_nextId, kind, position, kind.StartRotation, kind.StartSize);
        if (EditorRoom.Refusal(piece) is { } why) return why;
        var pieces = _state.Pieces;
        if (kind.IsButton)
        {
            EditorPiece? door = null;
            foreach (var offset in DoorOffsets)
            {
                var d = new EditorPiece(_nextId + 1, EditorPieceKind.Door, position + offset, 0f, 0f, piece.Id);
                if (EditorRoom.Refusal(d) == null) { door = d; break; }
            }
            if (door == null) return "There is no room for its door here.";
            piece = piece with { Link = door.Id };
            pieces = pieces.Add(piece).Add(door);
        }
        else pieces = pieces.Add(piece);
        id = piece.Id;
        _nextId += kind.IsButton ? 2 : 1;
        Commit(_state with { Pieces = pieces });
        return null;
    }

    // Where a new button's door hinges, tried in turn: over to the right, to the left, then higher.
    private static readonly Vector2[] DoorOffsets =
    {
        new(1.5f, 2.8f), new(-1.5f, 2.8f), new(2.5f, 1f), new(-2.5f, 1f), new(1.5f, 4f), new(-1.5f, 4f),
    };

    public string? Move(int id, Vector2 position) => Change(id, p => p with { Position = position });

    /// <summary>Turns a piece to an angle in degrees; pieces that do not turn refuse.</summary>
    public string? Rotate(int id, float degrees)
    {
        if (Find(id) is { Kind.Turns: false } fixedPiece) return "A " + fixedPiece.Kind.Label.ToLowerInvariant() + " does not turn.";
        return Change(id, p => p with { Rotation = Normalise(degrees) });
    }

    /// <summary>Sets a piece's size, kept within what its kind allows.</summary>
    public string? Resize(int id, float size)
    {
        if (Find(id) is { Kind.Sized: false } fixedPiece) return "A " + fixedPiece.Kind.Label.ToLowerInvariant() + " has one size.";
        return Change(id, p => p with { Size = Math.Clamp(size, p.Kind.MinSize, p.Kind.MaxSize) });
    }

    /// <summary>Removes a piece; a button and its door go together.</summary>
    public string? Delete(int id)
    {
        var piece = Find(id);
        if (piece == null) return "There is no such piece.";
        var pieces = _state.Pieces.RemoveAll(p => p.Id == id || (piece.Link != 0 && p.Id == piece.Link));
        Commit(_state with { Pieces = pieces });
        return null;
    }

    /// <summary>Sets the flinger's queue, first flung first: one to three of the queue's kinds.</summary>
    public string? SetPoops(IReadOnlyList<PooType> poops)
    {
        if (poops.Count is < 1 or > MaxPoops) return "The flinger holds one to three poops.";
        foreach (var p in poops) if (!QueueKinds.Contains(p)) return "The flinger cannot hold " + p + ".";
        if (poops.SequenceEqual(_state.Poops)) return null;
        Commit(_state with { Poops = ImmutableList.CreateRange(poops) });
        return null;
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    /// <summary>Puts a level read from its file in place of this one, with a fresh history.</summary>
    public void Load(IEnumerable<EditorPiece> pieces, IReadOnlyList<PooType> poops, (int, int, int) marks)
    {
        var list = ImmutableList.CreateRange(pieces);
        _state = new State(list, ImmutableList.CreateRange(poops));
        _nextId = list.Count == 0 ? 1 : list.Max(p => p.Id) + 1;
        Marks = marks;
        _undo.Clear();
        _redo.Clear();
        Revision++;
        Changed?.Invoke();
    }

    /// <summary>Degrees into (-180, 180].</summary>
    public static float Normalise(float degrees)
    {
        float d = degrees % FullTurn;
        if (d <= -180f) d += FullTurn;
        else if (d > 180f) d -= FullTurn;
        return d;
    }

    private string? Change(int id, Func<EditorPiece, EditorPiece> change)
    {
        int i = _state.Pieces.FindIndex(p => p.Id == id);
        if (i < 0) return "There is no such piece.";
        var before = _state.Pieces[i];
        var after = change(before);
        if (after == before) return null;
        if (EditorRoom.Refusal(after) is { } why) return why;
        Commit(_state with { Pieces = _state.Pieces.SetItem(i, after) });
        return null;
    }

    private void Commit(State next)
    {
        _undo.Push(_state);
        _redo.Clear();
        _state = next;
        Revision++;
        Changed?.Invoke();
    }

    private bool Step(Stack<State> from, Stack<State> to)
    {
        if (from.Count == 0) return false;
        to.Push(_state);
        _state = from.Pop();
        Revision++;
        Changed?.Invoke();
        return true;
    }
}
