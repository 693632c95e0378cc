using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Kinds;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Workshop;

/// <summary>
/// The workshop's interface, laid out in code from the palette: the pieces down the left, the editing tools
/// and the flinger's queue across the top, the level's name, saving, trying, proving and sharing along the
/// bottom, with a line that says what just happened. Every button is a focusable control, so the keys and a
/// gamepad work it as they work every screen.
/// </summary>
public sealed partial class EditorUI : Component, IUpdatable
{
    public const string MenuScene = "MenuScene";

    private EditorView? _view;
    private readonly Action _updated;
    private readonly List<Button> _slots = new();
    private Text? _message;
    private Button? _undo, _redo, _export;
    private InputField? _name;

    private Input.InputControls? _controls;
    private readonly Action<Engine.Input.InputAction.CallbackContext> _escape;

    private readonly Action _roomGone;

    public EditorUI()
    {
        _updated = Refresh;
        _roomGone = RoomGone;
        _escape = _ => { if (InputSystemText.Of(World).Focused == null) Leave(); };
    }

    public EditorView? View => _view;

    /// <summary>The name field, the queue's slots and the status line, for tests and the screenshots' checks.</summary>
    public InputField? NameField => _name;
    public IReadOnlyList<Button> QueueSlots => _slots;
    public string MessageShown => _message?.text ?? "";

    protected override void Start()
    {
        _view = GameContext.Of(World).Served<EditorView>();
        if (_view == null)
        {
            Engine.Diagnostics.Log.Error("EditorUI: the workshop's room (EditorView) is not loaded; its interface stays empty.");
            return;
        }
        Build();
        _view.Updated += _updated;
        _view.onDestroy += _roomGone;
        // Escape or the gamepad's back button, as on every screen.
        _controls = new Input.InputControls(Context.Input, World.Content);
        _controls.CameraDrag.Escape.performed += _escape;
        _controls.CameraDrag.Escape.Enable();
        Refresh();
    }

    /// <summary>The room's scene is going: the interface unloads its own scene with it.</summary>
    private void RoomGone()
    {
        if (_view != null)
        {
            _view.Updated -= _updated;
            _view.onDestroy -= _roomGone;
            _view = null;
        }
        var scene = GameObject.Scene?.Name;
        if (scene != null && World.IsSceneLoaded(scene) && !World.IsSceneUnloadPending(scene)) World.UnloadScene(scene);
    }

    protected override void OnDestroy()
    {
        if (_view != null)
        {
            _view.Updated -= _updated;
            _view.onDestroy -= _roomGone;
        }
        if (_controls != null)
        {
            _controls.CameraDrag.Escape.performed -= _escape;
            _controls.CameraDrag.Escape.Disable();
            _controls.Dispose();
        }
    }

    // ---- layout ------------------------------------------------------------------------------

    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    private void Build()
    {
        var root = Transform;
        var view = _view!;
        var session = view.Session;

        // Strips behind the top and bottom rows, so their words read over the room's stone and earth.
        Strip(root, "TopStrip", TopLeft, new Vector2(0f, 0f), new Vector2(0f, 96f));
        Strip(root, "BottomStrip", BottomLeft, new Vector2(0f, 0f), new Vector2(0f, 98f));

        // The pieces, down the left.
        float y = -96f;
        bool first = true;
        foreach (var kind in EditorPieceKind.All)
        {
            var k = kind;
            var b = MakeButton(root, "Palette " + kind.Label, kind.Label, TopLeft, new Vector2(20f, y), new Vector2(250f, 60f), 26f, () => view.Place(k));
            b.focusOnOpen = first;
            first = false;
            y -= 66f;
        }

        // The tools, across the top.
        float x = 20f;
        Button Tool(string name, string caption, Action act, float width = 140f)
        {
            var b = MakeButton(root, name, caption, TopLeft, new Vector2(x, -14f), new Vector2(width, 68f), 26f, act);
            x += width + 8f;
            return b;
        }
        Tool("Back", "Back", Leave, 120f);
        _undo = Tool("Undo", "Undo", view.Undo);
        _redo = Tool("Redo", "Redo", view.Redo);
        Tool("TurnLeft", "Turn left", () => view.Turn(1, Fine));
        Tool("TurnRight", "Turn right", () => view.Turn(-1, Fine));
        Tool("Shorter", "Smaller", () => view.Resize(-1, Fine));
        Tool("Longer", "Bigger", () => view.Resize(1, Fine));
        Tool("Delete", "Delete", view.DeleteSelected);

        // The flinger's queue, top right: first flung on the left.
        // A right-hand corner places a rect by its right edge.
        MakeLabel(root, "QueueLabel", "Poops:", TopRight, new Vector2(-540f, -14f), new Vector2(130f, 68f), 30f, TextAlignment.MiddleRight);
        for (int i = 0; i < EditorDocument.MaxPoops; i++)
        {
            int slot = i;
            _slots.Add(MakeButton(root, "Poop" + (i + 1), "", TopRight, new Vector2(-20f - (EditorDocument.MaxPoops - 1 - i) * 170f, -14f), new Vector2(160f, 68f), 24f, () => CycleSlot(slot)));
        }

        // The level's name and what can be done with it, along the bottom.
        MakeLabel(root, "NameLabel", "Name:", BottomLeft, new Vector2(290f, 14f), new Vector2(100f, 70f), 30f, TextAlignment.MiddleRight);
        _name = MakeField(root, "Name", BottomLeft, new Vector2(400f, 14f), new Vector2(320f, 70f));
        _name.SetTextWithoutNotify(session.Name);
        _name.onValueChanged.AddListener(text => session.Name = text);
        x = 730f;
        Button Act(string name, string caption, Action act)
        {
            var b = MakeButton(root, name, caption, BottomLeft, new Vector2(x, 14f), new Vector2(150f, 70f), 28f, act);
            x += 158f;
            return b;
        }
        Act("Open", "Open", Open);
        Act("Save", "Save", Save);
        Act("Play", "Play", Play);
        BuildProof(root, Act);
        _export = Act("Export", "Export", Export);

        // What just happened, over the bottom row.
        var line = Rect(root, "MessageBack", BottomLeft, new Vector2(290f, 92f), new Vector2(1100f, 50f));
        line.AddComponent<Image>().color = World.Content.Skin.Colour("parchment") * 0.85f;
        _message = MakeLabel(line.Transform, "Message", "", TopLeft, new Vector2(14f, 0f), new Vector2(1080f, 50f), 26f, TextAlignment.MiddleLeft);
        BuildOpen(root);

    }

    private void Strip(Transform parent, string name, Vector2 corner, Vector2 position, Vector2 height)
    {
        var go = Rect(parent, name, corner, position, height);
        var r = go.GetComponent<UIRect>()!;
        r.anchorMin = new Vector2(0f, corner.Y);
        r.anchorMax = new Vector2(1f, corner.Y);
        var image = go.AddComponent<Image>();
        image.color = World.Content.Skin.Colour("vellum") * 0.9f;
    }

    private GameObject Rect(Transform parent, string name, Vector2 corner, Vector2 position, Vector2 size)
    {
        var go = World.CreateObject(name, GameObject.Scene, parent);
        var r = go.AddComponent<UIRect>();
        r.anchorMin = corner;
        r.anchorMax = corner;
        r.pivot = corner;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return go;
    }

    private Text MakeLabel(Transform parent, string name, string text, Vector2 corner, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment)
    {
        var label = Rect(parent, name, corner, position, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = World.Content.Skin.Colour("ink");
        label.font = World.Content.Skin.Font("label");
        return label;
    }

    private Button MakeButton(Transform parent, string name, string caption, Vector2 corner, Vector2 position, Vector2 size, float fontSize, Action click)
    {
        var go = Rect(parent, name, corner, position, size);
        var frame = World.Content.Skin.FrameOf("button");
        var image = go.AddComponent<Image>();
        image.sprite = frame.Sprite;
        // The frame's borders are for a full-size button; these are smaller, so their corners shrink with them.
        image.borderLeft = frame.BorderLeft * 0.6f;
        image.borderRight = frame.BorderRight * 0.6f;
        image.borderTop = frame.BorderTop * 0.6f;
        image.borderBottom = frame.BorderBottom * 0.6f;
        image.color = frame.Colour;
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(click);
        var label = MakeLabel(go.Transform, "Label", caption, new Vector2(0.5f), Vector2.Zero, size, fontSize, TextAlignment.MiddleCenter);
        label.font = World.Content.Skin.Font("button");
        return button;
    }

    private InputField MakeField(Transform parent, string name, Vector2 corner, Vector2 position, Vector2 size)
    {
        var go = Rect(parent, name, corner, position, size);
        go.AddComponent<Image>().color = World.Content.Skin.Colour("cream");
        var field = go.AddComponent<InputField>();
        field.characterLimit = 40;
        field.textComponent = MakeLabel(go.Transform, "Text", "", TopLeft, new Vector2(14f, 0f), size - new Vector2(28f, 0f), 30f, TextAlignment.MiddleLeft);
        var hint = MakeLabel(go.Transform, "Placeholder", "Name your level", TopLeft, new Vector2(14f, 0f), size - new Vector2(28f, 0f), 30f, TextAlignment.MiddleLeft);
        hint.color = World.Content.Skin.Colour("ink") * 0.45f;
        field.placeholder = hint;
        return field;
    }

    // ---- showing the state ---------------------------------------------------------------------

    private void Refresh()
    {
        var view = _view;
        if (view == null || _message == null) return;
        var doc = view.Document;
        var session = view.Session;
        _message.text = session.Message;
        _message.Transform.Parent!.GameObject.SetActive(session.Message.Length > 0);
        if (_undo != null) _undo.interactable = doc.CanUndo;
        if (_redo != null) _redo.interactable = doc.CanRedo;
        var kinds = GameContext.Of(World).PoopKinds;
        for (int i = 0; i < _slots.Count; i++)
        {
            var label = _slots[i].GetComponentInChildren<Text>(includeInactive: true)!;
            if (i < doc.Poops.Count) label.text = kinds.Of(doc.Poops[i])?.name ?? doc.Poops[i].ToString();
            else label.text = "+ add";
            _slots[i].GameObject.SetActive(i <= doc.Poops.Count);
        }
        if (_export != null) _export.interactable = session.SavedName.Length > 0;
        RefreshProof();
    }

    // The prover's part: its buttons, its progress and the proven state; a build without a prover has none of it.
    partial void BuildProof(Transform root, Func<string, string, Action, Button> act);
    partial void TickProof();
    partial void RefreshProof();

    private void CycleSlot(int slot)
    {
        var doc = _view!.Document;
        var poops = doc.Poops.ToList();
        var kinds = EditorDocument.QueueKinds;
        if (slot >= poops.Count) poops.Add(kinds[0]);
        else
        {
            int next = kinds.ToList().IndexOf(poops[slot]) + 1;
            // Past the last kind the slot empties, unless it is the only poop left.
            if (next >= kinds.Count && poops.Count > 1) poops.RemoveAt(slot);
            else poops[slot] = kinds[next % kinds.Count];
        }
        _view.Tell(doc.SetPoops(poops) ?? "");
    }

    private bool Fine
    {
        get
        {
            var k = GameContext.Of(World).Input.Devices.Keyboard;
            return k.IsKeyDown(Keys.LeftShift) || k.IsKeyDown(Keys.RightShift);
        }
    }

    public void Update()
    {
        TickProof();
    }

    private void Leave() => GameContext.Of(World).SceneLoader.LoadScene(MenuScene);

    // ---- saving, trying, proving, sharing ----------------------------------------------------

    private GameContext Context => GameContext.Of(World);

    private IWorkshopShelf? Shelf => Context.Served<IWorkshopShelf>();

    /// <summary>The name as the shelf will take it, or null after saying what is wrong with it.</summary>
    private string? CheckedName()
    {
        string name = _view!.Session.Name.Trim();
        if (WorkshopLevel.NameProblem(name) is { } problem)
        {
            _view.Tell("Cannot save: " + problem + ".");
            return null;
        }
        return name;
    }

    public void Save() => SaveThen(null);

    /// <summary>Writes the level unless the file already holds it, then goes on with its path.</summary>
    private void SaveThen(Action<string>? then)
    {
        var view = _view!;
        var session = view.Session;
        if (CheckedName() is not { } name) return;
        if (Shelf is not { } shelf) { view.Tell("Levels cannot be saved in this run."); return; }
        string file = WorkshopLevel.FileOf(shelf.Folder, name);
        if (session.IsSaved && session.SavedName == name)
        {
            if (then != null) then(file);
            else view.Tell("\"" + name + "\" is saved.");
            return;
        }
        if (ProofRunning)
        {
            // The prover writes its marks into the file it is proving: a save now would be overwritten.
            view.Tell("The level is being proved: cancel that first to save this change.");
            return;
        }
        string text = EditorLevelWriter.Write(view.Document, name);
        shelf.Save(name, text, error =>
        {
            if (error != null) { view.Tell("Not saved: " + error); return; }
            session.SavedName = name;
            session.SavedText = text;
            session.Published = false;
            if (then != null) then(file);
            else view.Tell("Saved as \"" + name + "\".");
            Refresh();
        });
    }

    /// <summary>Saves, registers the file as a level and opens it; leaving it comes back here.</summary>
    private bool ProofRunning => _view?.Session.ProofRunning == true;

    public void Play()
    {
        var view = _view!;
        SaveThen(file => Shelf!.Register(file, entry =>
        {
            if (entry.Error != null) { view.Tell("Cannot play it: " + entry.Error); return; }
            var context = Context;
            // The level being tried is no level of the catalogue: its end must not count for the last one played.
            if (context.Game is { } game && !game.SelectLevelByScene(entry.SceneName)) game.currentLevel = null;
            context.Serve<Flow.ISceneLoader>(view.Session.Route = new EditorReturnRoute(context, entry.SceneName));
            context.SceneLoader.LoadScene(entry.SceneName);
        }));
    }

    /// <summary>Saves and copies the level, with its proof when it proves it, to the exports folder.</summary>
    public void Export()
    {
        var view = _view!;
        SaveThen(_ => Shelf!.Export(view.Session.SavedName, (written, error) =>
            view.Tell(written != null ? "Exported to " + written + (view.Session.IsProven ? " with its proof." : " (not proven).") : "Not exported: " + error)));
    }
}
