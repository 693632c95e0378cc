using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Workshop;

/// <summary>
/// The workshop's room: draws the level being made over the rig's art, and turns the mouse and the keys into
/// its edits. Drag a piece to move it, its gold knob to turn it (15° steps, 1° with Shift held), its pale knob to
/// size it; drag empty space to pan, the wheel to zoom. A move the room refuses shows red and is not made.
/// </summary>
public sealed class EditorView : Component, IUpdatable
{
    public static readonly Vector2 HomeCentre = new(8f, 4.9f);
    public const float HomeSize = 5.6f, MinSize = 2.5f, MaxSize = 9f;

    /// <summary>Degrees of one turn, and of one turn with Shift held.</summary>
    public const float TurnStep = 15f, FineTurnStep = 1f;

    /// <summary>Metres of one nudge or resize step, and with Shift held.</summary>
    public const float Step = 0.25f, FineStep = 0.05f;

    [Setting(Required = true)] public Camera? viewCamera { get; set; }

    /// <summary>Where the pieces' looks are made.</summary>
    [Setting(Required = true)] public GameObject? pieces { get; set; }

    private enum Gesture { None, Pan, Move, Turn, Size }

    private readonly Dictionary<int, EditorPieceLook> _looks = new();
    private readonly Action _changed;
    private EditorSession _session = null!;
    private Gesture _gesture;
    private Vector2 _pressScreen, _grab, _panFrom;
    private EditorPiece? _candidate;
    private bool _pointerMoved;
    private GameObject? _turnKnob, _sizeKnob;

    public EditorView() => _changed = Sync;

    public EditorSession Session => _session;

    public EditorDocument Document => _session.Document;

    /// <summary>Raised when the selection, the message or the level changes, for the interface.</summary>
    public event Action? Updated;

    /// <summary>Raised as the room goes (its scene unloads): its interface goes with it.</summary>
    public event Action? onDestroy;

    protected override void Awake()
    {
        var context = GameContext.Of(World);
        // The session outlives the scene: back from trying the level, the workshop is as it was left.
        var session = context.Served<EditorSession>();
        if (session == null)
        {
            session = new EditorSession();
            context.Serve(session);
        }
        _session = session;
        // Back from trying the level: the way back has done its work.
        session.Route?.Withdraw();
        session.Route = null;
        context.Serve(this);
        Document.Changed += _changed;
        _turnKnob = Knob("TurnKnob", World.Content.Skin.Colour("gold"));
        _sizeKnob = Knob("SizeKnob", World.Content.Skin.Colour("cream"));
    }

    protected override void Start()
    {
        if (_session.ViewFramed) ApplyView();
        else Home();
        Sync();
    }

    protected override void OnDestroy()
    {
        onDestroy?.Invoke();
        Document.Changed -= _changed;
        GameContext.Of(World).Withdraw(this);
    }

    private GameObject Knob(string name, Color colour)
    {
        var go = World.CreateObject(name, GameObject.Scene);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = "world/trajectory_dot";
        r.drawMode = SpriteDrawMode.Stretched;
        r.size = new Vector2(0.42f);
        r.sortingLayer = "Effects";
        r.sortingOrder = 20;
        r.color = colour;
        go.SetActive(false);
        return go;
    }

    // ---- what the interface asks ------------------------------------------------------------

    public EditorPiece? SelectedPiece => Document.Find(_session.Selected);

    public void Select(int id)
    {
        if (_session.Selected == id) return;
        _session.Selected = Document.Find(id) != null ? id : 0;
        Sync();
    }

    /// <summary>Places a piece of the palette in the middle of the view, or the nearest free spot to it, and selects it.</summary>
    public void Place(EditorPieceKind kind)
    {
        var centre = viewCamera!.Transform.Position;
        string? why = null;
        foreach (var spot in SpotsAround(centre))
        {
            why = Document.Place(kind, spot, out int id);
            if (why != null) continue;
            _session.Selected = id;
            Tell(kind.Label + " placed: drag it where it goes.");
            Sync();
            FocusSelected();
            return;
        }
        Tell(why ?? "There is no room for it.");
    }

    private static IEnumerable<Vector2> SpotsAround(Vector2 centre)
    {
        yield return centre;
        for (int ring = 1; ring <= 8; ring++)
            for (int i = 0; i < 8; i++)
            {
                float a = MathF.PI * 2f * i / 8f;
                yield return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring * 0.75f;
            }
    }

    public void Turn(int direction, bool fine)
    {
        if (SelectedPiece is not { } p) { Tell("Select a piece first."); return; }
        Tell(Document.Rotate(p.Id, NextAngle(p.Rotation, direction, fine)) ?? "");
    }

    /// <summary>The angle one step on: the next 15° mark, or 1° on with the fine step.</summary>
    public static float NextAngle(float current, int direction, bool fine)
    {
        if (fine) return current + direction * FineTurnStep;
        float snapped = MathF.Round(current / TurnStep) * TurnStep;
        // Off the marks, the first step lands on the nearest mark that way.
        if (MathF.Abs(snapped - current) > 0.01f && MathF.Sign(snapped - current) == direction) return snapped;
        return snapped + direction * TurnStep;
    }

    public void Resize(int direction, bool fine)
    {
        if (SelectedPiece is not { } p) { Tell("Select a piece first."); return; }
        Tell(Document.Resize(p.Id, p.Size + direction * (fine ? FineStep : Step)) ?? "");
        FocusSelected();
    }

    public void DeleteSelected()
    {
        if (SelectedPiece is not { } p) { Tell("Select a piece first."); return; }
        Document.Delete(p.Id);
        _session.Selected = 0;
        Tell(p.Kind.Label + " removed.");
    }

    public void Undo() { if (!Document.Undo()) Tell("Nothing to undo."); else Tell(""); }

    public void Redo() { if (!Document.Redo()) Tell("Nothing to redo."); else Tell(""); }

    public void Nudge(int id, FocusDirection direction)
    {
        if (Document.Find(id) is not { } p) return;
        float d = Fine ? FineStep : Step;
        var by = direction switch
        {
            FocusDirection.Up => new Vector2(0, d), FocusDirection.Down => new Vector2(0, -d),
            FocusDirection.Left => new Vector2(-d, 0), _ => new Vector2(d, 0),
        };
        _session.Selected = id;
        Tell(Document.Move(id, p.Position + by) ?? "");
    }

    public void Zoom(float factor, Vector2? aboutScreen = null)
    {
        var cam = viewCamera!;
        var about = aboutScreen ?? cam.ScreenSize / 2f;
        var before = cam.SteadyScreenToWorld(about);
        _session.ViewSize = Math.Clamp(_session.ViewSize * factor, MinSize, MaxSize);
        cam.orthographicSize = _session.ViewSize;
        // The point under the cursor stays under it.
        var after = cam.SteadyScreenToWorld(about);
        _session.ViewCentre += before - after;
        ApplyView();
    }

    public void Pan(Vector2 metres)
    {
        _session.ViewCentre += metres;
        ApplyView();
    }

    /// <summary>Frames the whole room in the part of the screen the interface leaves free.</summary>
    public void Home()
    {
        var screen = viewCamera!.ScreenSize;
        // The interface's reference sizes (1920 x 1080): the palette's column, the top row, the bottom rows.
        float ui = MathF.Min(screen.X / 1920f, screen.Y / 1080f);
        var freeMin = new Vector2(290f * ui, 100f * ui);
        var freeMax = new Vector2(screen.X - 10f * ui, screen.Y - 150f * ui);
        var roomMin = EditorRoom.Min - new Vector2(0.4f, 0.3f);
        var roomMax = EditorRoom.Max + new Vector2(0.4f, 0.2f);
        var free = freeMax - freeMin;
        var room = roomMax - roomMin;
        float ppu = MathF.Min(free.X / room.X, free.Y / room.Y);
        _session.ViewSize = Math.Clamp(screen.Y / (2f * ppu), MinSize, MaxSize);
        ppu = screen.Y / (2f * _session.ViewSize);
        var offset = (freeMin + freeMax) / 2f - screen / 2f;
        _session.ViewCentre = (roomMin + roomMax) / 2f - new Vector2(offset.X, -offset.Y) / ppu;
        _session.ViewFramed = true;
        ApplyView();
    }

    public void Tell(string message)
    {
        _session.Message = message;
        Updated?.Invoke();
    }

    /// <summary>The piece's box on the screen, for the focus ring.</summary>
    public ScreenRect ScreenRectOf(EditorPiece piece)
    {
        var cam = viewCamera!;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in piece.Corners())
        {
            var s = cam.SteadyWorldToScreen(c);
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        return new ScreenRect(minX - 4, minY - 4, maxX - minX + 8, maxY - minY + 8);
    }

    private void ApplyView()
    {
        var cam = viewCamera!;
        // Never lose the room: the view's middle stays over it.
        var c = Vector2.Clamp(_session.ViewCentre, EditorRoom.Min - new Vector2(1f), EditorRoom.Max + new Vector2(1f));
        _session.ViewCentre = c;
        cam.orthographicSize = _session.ViewSize;
        cam.Transform.Position = c;
    }

    // ---- keeping the looks in step with the level ---------------------------------------------

    private void Sync()
    {
        if (IsDestroyed) return;
        var live = new HashSet<int>();
        var focused = FocusNavigator.Of(World).Focused as EditorPieceLook;
        int refocus = 0;
        foreach (var p in Document.Pieces)
        {
            live.Add(p.Id);
            if (_looks.TryGetValue(p.Id, out var look) && look.Fits(p)) look.Show(p);
            else
            {
                if (look != null)
                {
                    if (focused == look) refocus = p.Id;
                    World.Destroy(look.GameObject);
                }
                _looks[p.Id] = EditorPieceLook.Make(this, p, pieces!.Transform);
            }
        }
        foreach (var id in _looks.Keys.Where(id => !live.Contains(id)).ToList())
        {
            World.Destroy(_looks[id].GameObject);
            _looks.Remove(id);
        }
        if (!live.Contains(_session.Selected)) _session.Selected = 0;
        // A selected button shows its door, and a door its button.
        int partner = SelectedPiece?.Link ?? 0;
        foreach (var (id, look) in _looks) look.Tint(id == _session.Selected ? Selected : id == partner ? Partner : null);
        PlaceKnobs(SelectedPiece);
        if (refocus != 0 && _looks.TryGetValue(refocus, out var again)) FocusNavigator.Of(World).Focus(again);
        Updated?.Invoke();
    }

    private void FocusSelected()
    {
        var nav = FocusNavigator.Of(World);
        // Only when the keys are in use: a mouse player's focus stays where it was.
        if (nav.RingVisible && _looks.TryGetValue(_session.Selected, out var look)) nav.Focus(look);
    }

    private static readonly Color Selected = new(255, 214, 110);
    private static readonly Color Refused = new(255, 110, 100);
    private static readonly Color Partner = new(255, 236, 190);

    private void PlaceKnobs(EditorPiece? p)
    {
        _turnKnob!.SetActive(p is { Kind.Turns: true });
        _sizeKnob!.SetActive(p is { Kind.Sized: true });
        if (p == null) return;
        if (p.Kind.Turns) _turnKnob.Transform.Position = TurnKnobAt(p);
        if (p.Kind.Sized) _sizeKnob.Transform.Position = SizeKnobAt(p);
    }

    // The turn knob stands off the piece's far end along it; the size knob sits on its near end.
    private static Vector2 TurnKnobAt(EditorPiece p) => Along(p, 0.5f, 0.45f);

    private static Vector2 SizeKnobAt(EditorPiece p) => Along(p, -0.5f, 0f);

    private static Vector2 Along(EditorPiece p, float end, float beyond)
    {
        var (centre, size) = p.Kind.Footprint(p.Size);
        float a = MathHelper.ToRadians(p.Rotation);
        var axis = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var mid = p.Position + new Vector2(centre.X * axis.X - centre.Y * axis.Y, centre.X * axis.Y + centre.Y * axis.X);
        return mid + axis * (size.X * end + MathF.Sign(end) * beyond);
    }

    // ---- the mouse and the keys ---------------------------------------------------------------

    private Engine.Input.Keyboard Board => GameContext.Of(World).Input.Devices.Keyboard;

    private bool Fine => Board.IsKeyDown(Keys.LeftShift) || Board.IsKeyDown(Keys.RightShift);

    public void Update()
    {
        var pointer = World.GetService<PointerState>();
        if (pointer != null) Point(pointer);
        if (InputSystemText.Of(World).Focused == null) KeysPressed();
    }

    private void Point(PointerState pointer)
    {
        var cam = viewCamera!;
        var screen = pointer.Position;
        var world = cam.SteadyScreenToWorld(screen);
        bool onInterface = CanvasRegistry.Of(World).Raycast(screen) != null;
        if (!pointer.IsPressed && !pointer.WasReleasedThisFrame && !onInterface)
        {
            float wheel = GameContext.Of(World).Input.Devices.Mouse.Scroll.Value.Y;
            if (wheel != 0) Zoom(MathF.Pow(0.88f, wheel / 120f), screen);
        }
        if (pointer.WasPressedThisFrame && !onInterface) Press(screen, world);
        else if (pointer.IsPressed && _gesture != Gesture.None) Drag(screen, world);
        if (pointer.WasReleasedThisFrame && _gesture != Gesture.None) Release();
    }

    private void Press(Vector2 screen, Vector2 world)
    {
        _pressScreen = screen;
        _pointerMoved = false;
        _candidate = null;
        var selected = SelectedPiece;
        float knob = 0.3f;
        if (selected is { Kind.Turns: true } && Vector2.Distance(world, TurnKnobAt(selected)) <= knob) _gesture = Gesture.Turn;
        else if (selected is { Kind.Sized: true } && Vector2.Distance(world, SizeKnobAt(selected)) <= knob) _gesture = Gesture.Size;
        else if (Document.PieceAt(world) is { } hit)
        {
            _gesture = Gesture.Move;
            _grab = hit.Position - world;
            if (_session.Selected != hit.Id) { _session.Selected = hit.Id; Sync(); }
        }
        else
        {
            _gesture = Gesture.Pan;
            _panFrom = _session.ViewCentre;
        }
    }

    private void Drag(Vector2 screen, Vector2 world)
    {
        if (Vector2.Distance(screen, _pressScreen) > 4f) _pointerMoved = true;
        if (!_pointerMoved) return;
        var cam = viewCamera!;
        if (_gesture == Gesture.Pan)
        {
            _session.ViewCentre = _panFrom - (screen - _pressScreen) * new Vector2(1f, -1f) / cam.PixelsPerUnit;
            ApplyView();
            return;
        }
        if (SelectedPiece is not { } p) { _gesture = Gesture.None; return; }
        _candidate = _gesture switch
        {
            Gesture.Move => EditorRoom.Settle(p with { Position = world + _grab }),
            Gesture.Turn => p with { Rotation = EditorDocument.Normalise(KnobAngle(p, world)) },
            _ => p with { Size = Math.Clamp(KnobSize(p, world), p.Kind.MinSize, p.Kind.MaxSize) },
        };
        if (!_looks.TryGetValue(p.Id, out var look)) return;
        if (!look.Fits(_candidate))
        {
            World.Destroy(look.GameObject);
            _looks[p.Id] = look = EditorPieceLook.Make(this, _candidate, pieces!.Transform);
        }
        look.Show(_candidate);
        bool refused = EditorRoom.Refusal(_candidate) != null;
        look.Tint(refused ? Refused : Selected);
        PlaceKnobs(_candidate);
    }

    private float KnobAngle(EditorPiece p, Vector2 world)
    {
        var d = world - p.Position;
        float a = MathHelper.ToDegrees(MathF.Atan2(d.Y, d.X));
        float step = Fine ? FineTurnStep : TurnStep;
        return MathF.Round(a / step) * step;
    }

    private float KnobSize(EditorPiece p, Vector2 world)
    {
        float a = MathHelper.ToRadians(p.Rotation);
        float along = Vector2.Dot(world - p.Position, new Vector2(MathF.Cos(a), MathF.Sin(a)));
        float step = Fine ? 0.01f : FineStep;
        return MathF.Round(2f * MathF.Abs(along) / step) * step;
    }

    private void Release()
    {
        var gesture = _gesture;
        _gesture = Gesture.None;
        if (gesture == Gesture.Pan)
        {
            // A click on empty space lets the selection go.
            if (!_pointerMoved && _session.Selected != 0) { _session.Selected = 0; Sync(); }
            return;
        }
        var c = _candidate;
        _candidate = null;
        if (c == null || SelectedPiece is not { } p) { Sync(); return; }
        string? why = gesture switch
        {
            Gesture.Move => Document.Move(p.Id, c.Position),
            Gesture.Turn => Document.Rotate(p.Id, c.Rotation),
            _ => Document.Resize(p.Id, c.Size),
        };
        Tell(why != null ? why + " It stays where it was." : "");
        // A refused change leaves the document as it was: the look goes back.
        Sync();
    }

    private void KeysPressed()
    {
        var k = Board;
        bool ctrl = k.IsKeyDown(Keys.LeftControl) || k.IsKeyDown(Keys.RightControl);
        bool Pressed(Keys key) => k.WasKeyPressedThisFrame(key);
        if (ctrl && Pressed(Keys.Z)) { if (Fine) Redo(); else Undo(); return; }
        if (ctrl && Pressed(Keys.Y)) { Redo(); return; }
        if (ctrl) return;
        if (Pressed(Keys.Delete) || Pressed(Keys.Back)) { if (SelectedPiece != null) DeleteSelected(); }
        if (Pressed(Keys.Q)) Turn(1, Fine);
        if (Pressed(Keys.E)) Turn(-1, Fine);
        if (Pressed(Keys.OemCloseBrackets)) Resize(1, Fine);
        if (Pressed(Keys.OemOpenBrackets)) Resize(-1, Fine);
        if (Pressed(Keys.OemPlus) || Pressed(Keys.Add)) Zoom(0.85f);
        if (Pressed(Keys.OemMinus) || Pressed(Keys.Subtract)) Zoom(1f / 0.85f);
        if (Pressed(Keys.Home)) Home();
        // I, J, K and L pan: the arrows and WASD already move the focus and the focused piece.
        float pan = _session.ViewSize * 0.25f;
        if (Pressed(Keys.I)) Pan(new Vector2(0, pan));
        if (Pressed(Keys.K)) Pan(new Vector2(0, -pan));
        if (Pressed(Keys.J)) Pan(new Vector2(-pan, 0));
        if (Pressed(Keys.L)) Pan(new Vector2(pan, 0));
    }
}
