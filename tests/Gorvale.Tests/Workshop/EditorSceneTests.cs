/*
 * Drives the workshop inside a simulated world, without starting the executable. Each test opens
 * it through OpenWorkshop, which begins at the main menu and clicks the menu's button, then acts
 * by clicks, pointer points or key states and steps the world so that the change is taken in
 * before it is checked. Results are read from EditorView, whose Document holds the pieces and
 * whose Session holds selection, view and messages, and from EditorUI, which holds the texts on
 * screen. Files go under one folder per test, deleted by Dispose.
 */
using Gorvale.Engine.Platform;
using Gorvale.Engine.UI;
using Gorvale.Menus;
using Gorvale.Tests.Flow;
using Gorvale.Workshop;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Workshop;

/// <summary>The workshop as a player meets it: from the main menu, with the mouse on its room.</summary>
public sealed class EditorSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives every test its own
    /// folder and no saved level leaks into another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-workshop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // still ends quietly here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Single throws when no button or more than one carries the label, so a bare call whose result
    /// is dropped already asserts that exactly one such button exists.
    /// </summary>
    private static Button Labelled(FlowWorld w, string label) =>
        w.World.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Text>()?.text == label);

    /// <summary>
    /// The caller owns the returned world and must dispose it. The pointer handed out is the same
    /// object the world has as its service, so feeding it moves the mouse in that world.
    /// </summary>
    private FlowWorld OpenWorkshop(out PointerState pointer)
    {
        var w = new FlowWorld(host: new Gorvale.Context.HostServices
        {
            SaveFolder = new Gorvale.Saves.SaveFolder(Path.Combine(_dir, "data")),
            CloudDirectory = Path.Combine(_dir, "cloud"),
            PromptAutoAnswer = true,
        });
        pointer = new PointerState();
        // Set before the first Step, so that the menu and the editor both run with the test's
        // pointer.
        w.World.SetService(pointer);
        w.Step(1f);
        var workshop = Labelled(w, "Workshop");
        // The button's target is checked before the click, so a wrongly wired menu fails here and
        // not as a missing editor later.
        Assert.Equal("Workshop", workshop.GetComponent<OpenSceneButton>()?.scene);
        workshop.onClick.Invoke();
        w.Step(2f);
        return w;
    }

    [Fact]
    public void The_main_menus_workshop_button_opens_the_editor_with_its_palette()
    {
        using var w = OpenWorkshop(out _);
        Assert.Equal("Workshop", w.World.ActiveScene?.Name);
        Assert.True(w.World.IsSceneLoaded("WorkshopUI"));
        var ui = w.World.FindObjectOfType<EditorUI>()!;
        Assert.NotNull(ui.View);
        // The buttons are only looked up, not clicked: the lookup throws if a label is missing or
        // doubled.
        foreach (var kind in EditorPieceKind.All) Labelled(w, kind.Label);
        foreach (var label in new[] { "Undo", "Redo", "Turn left", "Turn right", "Smaller", "Bigger", "Delete", "Open", "Save", "Play", "Prove it", "Publish", "Export" }) Labelled(w, label);
        // Nothing has been proven yet, and only a proven level may be published.
        Assert.False(Labelled(w, "Publish").interactable);
        // The keys find the palette as the screen opens.
        Assert.Equal("Palette Plank", (FocusNavigator.Of(w.World).Focused as Button)?.GameObject.Name ?? FocusNavigator.Of(w.World).Focused?.ToString());
    }

    [Fact]
    public void A_plank_from_the_palette_is_dragged_by_the_mouse_and_a_drag_onto_the_flinger_is_refused()
    {
        using var w = OpenWorkshop(out var pointer);
        var view = w.World.FindObjectOfType<EditorView>()!;
        var cam = view.viewCamera!;
        Labelled(w, "Plank").onClick.Invoke();
        w.Step(0.1f);
        // The session's message is shown on failure, since it says why a placement was refused.
        Assert.True(view.Document.Pieces.Count == 1, view.Session.Message);
        var plank = view.Document.Pieces[0];
        Assert.Equal(plank.Id, view.Session.Selected);

        // The hand moves over the screen: its points are where the room was when the drag began.
        void Drag(Vector2 from, Vector2 to)
        {
            Vector2 a = cam.SteadyWorldToScreen(from), b = cam.SteadyWorldToScreen(to);
            // One frame with the button up at the start point comes first, so the next frame is a
            // fresh press on the piece and not a move with the button held.
            pointer.Feed(a, false); w.Step(0.05f);
            pointer.Feed(a, true); w.Step(0.05f);
            // Moves in five equal parts, the last landing exactly on the end: from x 12 to 11 the
            // points are 11.8, 11.6, 11.4, 11.2 and 11. The release then happens at that same
            // point and adds no movement.
            for (int i = 1; i <= 5; i++) { pointer.Feed(Vector2.Lerp(a, b, i / 5f), true); w.Step(0.02f); }
            pointer.Feed(b, false); w.Step(0.05f);
        }

        // Vector2 is a struct, so this keeps the first position whatever happens to the piece
        // afterwards; the Undo at the end is measured against it.
        var start = plank.Position;
        Drag(start, new Vector2(10f, 3f));
        // Found again by id, so the test holds whether an edit changes the piece or puts another
        // object in its place.
        var moved = view.Document.Find(plank.Id)!;
        // Compared to one decimal, which leaves room for the trip from room to screen and back:
        // 9.96 rounds to 10.0 and passes.
        Assert.Equal(10f, moved.Position.X, 1);
        Assert.Equal(3f, moved.Position.Y, 1);

        Drag(moved.Position, new Vector2(2.2f, 6.2f));
        // The refused drag must leave the piece exactly where the accepted one put it, so this
        // comparison has no rounding.
        Assert.Equal(moved.Position, view.Document.Find(plank.Id)!.Position);
        Assert.Contains("flinger", view.Session.Message);

        // Dragging empty space pans the view and moves nothing.
        var centre = cam.Transform.Position;
        Drag(new Vector2(12f, 7f), new Vector2(11f, 7f));
        // The pointer goes one unit left and the camera one unit right, which keeps the grabbed
        // point of the room under the hand.
        Assert.Equal(1f, cam.Transform.Position.X - centre.X, 1);
        Assert.Equal(moved.Position, view.Document.Find(plank.Id)!.Position);

        Labelled(w, "Undo").onClick.Invoke();
        // A single Undo reaches the first position. So the five moves of the first drag count as
        // one step, and neither the refused drag nor the pan added a step of its own.
        Assert.Equal(start, view.Document.Find(plank.Id)!.Position);
    }

    [Fact]
    public void Play_saves_the_level_runs_it_as_a_level_and_leaving_it_comes_back_to_the_workshop_as_it_was()
    {
        using var w = OpenWorkshop(out _);
        var view = w.World.FindObjectOfType<EditorView>()!;
        var doc = view.Document;
        doc.Place(EditorPieceKind.Bucket, new Vector2(8.5f, 0.5f), out _);
        doc.Place(EditorPieceKind.Plank, new Vector2(12f, 4f), out int plank);
        // Selecting and zooming give the session a state of its own, so that finding it again
        // after the play shows it was kept and not merely set to its opening values.
        view.Select(plank);
        view.Zoom(0.8f);
        var (centre, size) = (view.Session.ViewCentre, view.Session.ViewSize);

        var ui = w.World.FindObjectOfType<EditorUI>()!;
        Labelled(w, "Play").onClick.Invoke();
        w.Step(0.5f);
        // Without a name Play only asks for one: the message changes and the scene stays.
        Assert.Contains("name", ui.MessageShown);
        Assert.Equal("Workshop", w.World.ActiveScene?.Name);

        ui.NameField!.text = "Try Me";
        Labelled(w, "Play").onClick.Invoke();
        w.Step(3f);
        // Play writes the level to the save folder itself; no Save was clicked.
        Assert.True(File.Exists(Path.Combine(_dir, "data", "levels", "Try Me.json")));
        Assert.Equal("Workshop - Try Me", w.World.ActiveScene?.Name);
        Assert.True(w.World.IsSceneLoaded("LevelUI"));
        Assert.False(w.World.IsSceneLoaded("WorkshopUI"));
        Assert.NotNull(w.World.FindObjectOfType<Gorvale.Core.LevelManager>());

        // Escape: the book of kinds that a first level opens closes, then the pause menu opens; its home button leaves.
        var pause = w.World.FindObjectOfType<PauseMenu>()!;
        // Stops as soon as the menu is open, and after four tries at most, so a menu that never
        // opens fails at the assert below instead of looping for ever.
        for (int i = 0; i < 4 && !pause.open; i++) { pause.Escape(); w.Step(0.5f); }
        Assert.True(pause.open);
        pause.homeButton!.onClick.Invoke();
        w.Step(3f);
        Assert.Equal("Workshop", w.World.ActiveScene?.Name);
        // The workshop scene was left and loaded again, so the view and the UI are looked up anew;
        // the old references belong to the scene that was left.
        var back = w.World.FindObjectOfType<EditorView>()!;
        Assert.Equal(2, back.Document.Pieces.Count);
        Assert.Equal(plank, back.Session.Selected);
        // Read from the camera and not from the session, to show that the kept centre and size
        // were really applied to the view.
        Assert.Equal((centre, size), (back.viewCamera!.Transform.Position, back.viewCamera.orthographicSize));
        Assert.Equal("Try Me", w.World.FindObjectOfType<EditorUI>()!.NameField!.text);
        // One copy of the UI scene, so coming back did not load it on top of another.
        Assert.Equal(1, w.CountScenes("WorkshopUI"));
        Assert.False(w.World.IsSceneLoaded("LevelUI"));

        // Once back, the loader is the game's own again: the menu is the menu.
        Gorvale.Context.GameContext.Of(w.World).SceneLoader.LoadScene("MenuScene");
        w.Step(3f);
        Assert.Equal("MenuScene", w.World.ActiveScene?.Name);
        Assert.False(w.World.IsSceneLoaded("WorkshopUI"));
    }

    [Fact]
    public void With_the_keys_alone_a_piece_is_placed_moved_turned_sized_deleted_and_brought_back()
    {
        using var w = OpenWorkshop(out _);
        var view = w.World.FindObjectOfType<EditorView>()!;
        var input = Gorvale.Context.GameContext.Of(w.World).Input;
        void Tap(params Microsoft.Xna.Framework.Input.Keys[] keys)
        {
            // Two frames for each tap: first all the keys held together, so a modifier and its key
            // arrive at once, then none. The empty frame lets the next tap count as a new press.
            foreach (var down in new[] { keys, Array.Empty<Microsoft.Xna.Framework.Input.Keys>() })
            {
                input.Devices.Keyboard.SetState(new Microsoft.Xna.Framework.Input.KeyboardState(down));
                // The order matters: the device state is set, the input reads it, and only then
                // does a frame act on it.
                input.Update();
                w.World.Frame(FlowWorld.FrameSeconds);
            }
        }
        // Enter on the palette's first button, which the screen opens on.
        ((IFocusable)Labelled(w, "Plank")).Submit();
        w.Step(0.1f);
        var plank = Assert.Single(view.Document.Pieces);
        // Single also shows that the piece has exactly one look registered for focus.
        var look = FocusNavigator.Of(w.World).Registered.OfType<EditorPieceLook>().Single();

        Assert.True(((IFocusable)look).Steer(FocusDirection.Right));
        // One steer moves the piece by one EditorView.Step, measured from the position it was
        // placed at.
        Assert.Equal(plank.Position.X + EditorView.Step, view.Document.Find(plank.Id)!.Position.X, 3);
        Tap(Microsoft.Xna.Framework.Input.Keys.Q);
        Assert.Equal(15f, view.Document.Find(plank.Id)!.Rotation, 3);
        Tap(Microsoft.Xna.Framework.Input.Keys.E, Microsoft.Xna.Framework.Input.Keys.LeftShift);
        // Q turned by 15 degrees; E turns the other way, and with Shift held by a single degree,
        // so 15 becomes 14.
        Assert.Equal(14f, view.Document.Find(plank.Id)!.Rotation, 3);
        Tap(Microsoft.Xna.Framework.Input.Keys.OemCloseBrackets);
        Assert.Equal(2.75f, view.Document.Find(plank.Id)!.Size, 3);
        float size = view.Session.ViewSize;
        Tap(Microsoft.Xna.Framework.Input.Keys.OemMinus);
        // A larger view size shows more of the room, so minus zooms out.
        Assert.True(view.Session.ViewSize > size);
        Tap(Microsoft.Xna.Framework.Input.Keys.Delete);
        Assert.Empty(view.Document.Pieces);
        Tap(Microsoft.Xna.Framework.Input.Keys.LeftControl, Microsoft.Xna.Framework.Input.Keys.Z);
        // Undo brings the deleted piece back with its changed size; the redo that follows deletes
        // it again.
        Assert.Equal(2.75f, Assert.Single(view.Document.Pieces).Size, 3);
        Tap(Microsoft.Xna.Framework.Input.Keys.LeftControl, Microsoft.Xna.Framework.Input.Keys.Y);
        Assert.Empty(view.Document.Pieces);
    }

    [Fact]
    public void A_saved_level_opens_again_as_it_was_saved_and_New_level_empties_the_room()
    {
        using var w = OpenWorkshop(out _);
        var view = w.World.FindObjectOfType<EditorView>()!;
        var ui = w.World.FindObjectOfType<EditorUI>()!;
        view.Document.Place(EditorPieceKind.Bucket, new Vector2(8.5f, 0.5f), out _);
        view.Document.Place(EditorPieceKind.LatchedButton, new Vector2(12f, 1f), out _);
        view.Document.SetPoops(new[] { Gorvale.Kinds.PooType.behemoth, Gorvale.Kinds.PooType.slipper });
        ui.NameField!.text = "Keep Me";
        Labelled(w, "Save").onClick.Invoke();
        w.Step(0.2f);
        // The level's whole text is kept, so the comparison after reopening covers the queue as
        // well as the pieces.
        string saved = view.Session.CurrentText;

        Labelled(w, "Open").onClick.Invoke();
        w.Step(0.2f);
        Labelled(w, "New level").onClick.Invoke();
        w.Step(0.2f);
        Assert.Empty(view.Document.Pieces);
        Assert.Equal("", ui.NameField.text);
        // A new level starts with an empty history, so Undo cannot lead back into the level that
        // was left.
        Assert.False(view.Document.CanUndo);

        Labelled(w, "Open").onClick.Invoke();
        w.Step(0.2f);
        // Only active entries count, and with one level saved there must be exactly one.
        var entry = Assert.Single(ui.OpenEntries, b => b.GameObject.ActiveSelf);
        entry.onClick.Invoke();
        w.Step(0.2f);
        Assert.Equal("Keep Me", ui.NameField.text);
        Assert.Equal(saved, view.Session.CurrentText);
        Assert.True(view.Session.IsSaved);
        // Two calls to Place, yet three pieces: a bucket and a plank make two in the Play test, so
        // the latched button accounts for two of these.
        Assert.Equal(3, view.Document.Pieces.Count);
        Assert.False(ui.Transform.Find("OpenPanel")!.GameObject.ActiveSelf);
    }

    /// <summary>A prover the test drives: the run it hands out reports what the test posts.</summary>
    private sealed class HandProver : ILevelProver
    {
        /// <summary>
        /// The latest run asked for, null until the first Prove. Each Prove replaces it, so a test
        /// that needs an earlier run must keep its own reference.
        /// </summary>
        public LevelProofRun? Run;
        public bool CanProve => true;
        public LevelProofRun Prove(string levelFile) => Run = new LevelProofRun(levelFile);
    }

    [Fact]
    public void Prove_it_shows_its_progress_while_the_editor_stays_usable_and_only_a_proven_level_can_be_published()
    {
        using var w = OpenWorkshop(out _);
        var prover = new HandProver();
        var context = Gorvale.Context.GameContext.Of(w.World);
        // Has to be served before the first click on Prove it, or the test would not hold the run.
        context.Serve<ILevelProver>(prover);
        var view = w.World.FindObjectOfType<EditorView>()!;
        var ui = w.World.FindObjectOfType<EditorUI>()!;
        var publish = Labelled(w, "Publish");
        var progress = ui.Transform.Find("Progress")!.GameObject;

        ui.NameField!.text = "Proof Run";
        Labelled(w, "Prove it").onClick.Invoke();
        w.Step(0.2f);
        // A level without a bucket is turned down by the editor before the prover is asked, so no
        // run exists.
        Assert.Null(prover.Run);
        Assert.Contains("bucket", ui.MessageShown);

        view.Document.Place(EditorPieceKind.Bucket, new Vector2(8.5f, 0.5f), out _);
        Labelled(w, "Prove it").onClick.Invoke();
        w.Step(0.2f);
        var run = prover.Run!;
        string file = Path.Combine(_dir, "data", "levels", "Proof Run.json");
        Assert.Equal(file, run.LevelFile);
        Assert.True(progress.ActiveSelf);
        run.Post(new LevelProofProgress(120, 480, 230, "Trying every pull"));
        // A posted report is followed by Pump and then a Step before the screen is read; the test
        // pumps by hand, which keeps the moment of delivery under its control.
        run.Pump();
        w.Step(0.1f);
        Assert.Contains("120 of 480 plays, best 230 points", ui.Transform.Find("Progress/Text")!.GameObject.GetComponent<Text>()!.text);
        // 120 of 480 plays is a quarter, and a fill of 80 is a quarter of 320.
        Assert.Equal(80f, ui.Transform.Find("Progress/Bar/Fill")!.GameObject.GetComponent<UIRect>()!.sizeDelta.X, 1);

        // While it runs the editor edits; saving what the prover is reading waits for it.
        view.Document.Place(EditorPieceKind.Plank, new Vector2(12f, 4f), out _);
        Labelled(w, "Save").onClick.Invoke();
        w.Step(0.1f);
        Assert.Contains("cancel", ui.MessageShown);
        // Takes the plank out again, so that the document matches the level being proven before
        // the run completes.
        Assert.True(view.Document.Undo());

        // It ends: the prover wrote the marks into the file and the proof beside it.
        var doc = view.Document;
        var marks = doc.Marks;
        doc.Marks = (150, 200, 260);
        string proved = EditorLevelWriter.Write(doc, "Proof Run");
        // The new marks were set only to write the proven text. With the old ones back, finding
        // 150, 200, 260 in the document later can only come from the finished run.
        doc.Marks = marks;
        File.WriteAllText(file, proved);
        new LevelProof
        {
            // The fingerprint is taken from the text with the new marks. File.WriteAllText writes
            // UTF-8 without a byte order mark, so these bytes are the same as the file's.
            Level = "Proof Run", Fingerprint = Gorvale.Core.LevelFingerprint.Of(w.World.Content, WorkshopLevel.SceneName("Proof Run"), System.Text.Encoding.UTF8.GetBytes(proved)),
            WinningPlay = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Gorvale.Tests.Core.GameHarness.ContentFolder, "solutions", "Level 1.json")))!.AsArray(), Marks = new LevelProofMarks(150, 200, 260),
        }.Write(LevelProof.PathBeside(file));
        // Completed only after the level and its proof are on disk, since the result names the
        // proof file.
        run.Complete(new LevelProofResult(true, false, new LevelProofMarks(150, 200, 260), LevelProof.PathBeside(file), null));
        run.Pump();
        w.Step(0.1f);
        Assert.False(progress.ActiveSelf);
        Assert.Equal((150, 200, 260), view.Document.Marks);
        Assert.True(view.Session.IsProven, ui.MessageShown);
        Assert.True(publish.interactable);

        // Any edit makes it unproven; undone, the level is the proven one again.
        view.Document.Place(EditorPieceKind.Rat, new Vector2(5f, 2f), out _);
        w.Step(0.1f);
        // The button follows the document only after a Step, so each check of it comes after one.
        Assert.False(publish.interactable);
        Assert.Equal("Changed: unproven", ui.Transform.Find("Proven")!.GameObject.GetComponent<Text>()!.text);
        Assert.True(view.Document.Undo());
        w.Step(0.1f);
        Assert.True(publish.interactable);

        publish.onClick.Invoke();
        w.Step(0.1f);
        // Read back from disk, to show that publishing is recorded in the proof file and not only
        // on screen.
        var published = LevelProof.Read(LevelProof.PathBeside(file), out var why);
        Assert.True(published?.Published == true, ui.MessageShown + " / " + why);
        Assert.Equal("Proven, published", ui.Transform.Find("Proven")!.GameObject.GetComponent<Text>()!.text);
        // Once published there is nothing left to publish, so the button is off again although the
        // level is proven.
        Assert.False(publish.interactable);

        // A changed level is proved again; cancelled, nothing is written.
        view.Document.Place(EditorPieceKind.Rat, new Vector2(5f, 2f), out _);
        Labelled(w, "Prove it").onClick.Invoke();
        w.Step(0.2f);
        Assert.Null(prover.Run!.Result);
        Assert.NotSame(run, prover.Run);
        prover.Run.Cancel();
        // No work runs behind this prover, so the test itself ends the run as cancelled after
        // asking for it.
        prover.Run.Complete(LevelProofResult.WasCancelled());
        prover.Run.Pump();
        w.Step(0.1f);
        Assert.Contains("cancelled", ui.MessageShown);
        Assert.False(view.Session.IsProven);
        // The rat is in the file because Prove it saved the changed level before the run;
        // cancelling does not take that save back.
        Assert.Contains("Rat", File.ReadAllText(file));
    }
}
