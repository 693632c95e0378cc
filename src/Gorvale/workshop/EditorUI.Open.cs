/*
 * Lets the player pick a saved level to edit, or start an empty one. BuildOpen makes a hidden
 * panel with a fixed row of button slots; Open asks the shelf for its entries, fills the slots and
 * shows the panel. A click goes by slot number through _listed to OpenEntry, which reads the file
 * on the save folder's writer when there is one and posts the text to Opened. Opened and NewLevel
 * both replace the document and then reset the session's saved, proven and published state to
 * match it.
 */
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Workshop;

/// <summary>The workshop's "Open": the player's saved levels, to go on editing one, or a new empty level.</summary>
public sealed partial class EditorUI
{
    /// <summary>
    /// The panel is laid out for this many: the eighth button ends at -170 - 7 * 74 - 66 = -754,
    /// just above the bottom buttons at -780. A ninth would run down to -828, over them.
    /// </summary>
    public const int ListedLevels = 8;

    private GameObject? _openPanel;
    private readonly List<Button> _openEntries = new();
    private Text? _openNote;

    /// <summary>The levels the open list offers now, by the name on their buttons.</summary>
    public IReadOnlyList<Button> OpenEntries => _openEntries;

    private void BuildOpen(Transform root)
    {
        // A backdrop over the whole screen takes the pointer while the list is open.
        var shade = Rect(root, "OpenPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var r = shade.GetComponent<UIRect>()!;
        // Raising the upper anchor to (1, 1) stretches the zero-sized rectangle across its parent.
        r.anchorMax = Vector2.One;
        shade.AddComponent<Image>().color = World.Content.Skin.Colour("shade");
        _openPanel = shade;
        var panel = Rect(shade.Transform, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(760f, 900f));
        var frame = World.Content.Skin.FrameOf("panel");
        var image = panel.AddComponent<Image>();
        image.sprite = frame.Sprite;
        image.borderLeft = frame.BorderLeft; image.borderRight = frame.BorderRight;
        image.borderTop = frame.BorderTop; image.borderBottom = frame.BorderBottom;
        image.color = frame.Colour;
        var title = MakeLabel(panel.Transform, "Title", "Your levels", TopLeft, new Vector2(0f, -40f), new Vector2(760f, 70f), 48f, TextAlignment.MiddleCenter);
        title.font = World.Content.Skin.Font("heading");
        _openNote = MakeLabel(panel.Transform, "Note", "", TopLeft, new Vector2(60f, -112f), new Vector2(640f, 50f), 24f, TextAlignment.MiddleCenter);
        for (int i = 0; i < ListedLevels; i++)
        {
            // A copy for the lambda: capturing i itself would leave every button calling
            // OpenEntry(8) once the loop is over, which is past the end of any list.
            int slot = i;
            var b = MakeButton(panel.Transform, "Level" + (i + 1), "", TopLeft, new Vector2(110f, -170f - i * 74f), new Vector2(540f, 66f), 28f, () => OpenEntry(slot));
            _openEntries.Add(b);
        }
        MakeButton(panel.Transform, "NewLevel", "New level", TopLeft, new Vector2(110f, -780f), new Vector2(260f, 70f), 28f, NewLevel);
        MakeButton(panel.Transform, "Close", "Close", TopLeft, new Vector2(390f, -780f), new Vector2(260f, 70f), 28f, CloseOpen).focusOnOpen = true;
        shade.SetActive(false);
    }

    /// <summary>
    /// The entries behind the buttons: slot i opens _listed[i]. Replaced whole each time the shelf
    /// is read.
    /// </summary>
    private IReadOnlyList<WorkshopEntry> _listed = Array.Empty<WorkshopEntry>();

    /// <summary>Lists the player's own levels (newest shelf read), the list opening once it is read.</summary>
    public void Open()
    {
        var view = _view!;
        if (Shelf is not { } shelf) { view.Tell("Levels cannot be opened in this run."); return; }
        shelf.List(entries =>
        {
            // The answer may come after the panel has gone, and then there is nothing to fill.
            if (_openPanel == null || _openPanel.IsDestroyed) return;
            // Levels received from others are left out. ToList fixes the order and the cut, so
            // that slots and entries keep matching.
            _listed = entries.Where(e => e.IsLevel && !e.Received).OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase).Take(ListedLevels).ToList();
            for (int i = 0; i < _openEntries.Count; i++)
            {
                bool shown = i < _listed.Count;
                _openEntries[i].GameObject.SetActive(shown);
                if (shown) _openEntries[i].GetComponentInChildren<Text>(includeInactive: true)!.text = _listed[i].Name + (_listed[i].Proven ? "  (proven)" : "");
            }
            // Counted before the cut to ListedLevels, so with 11 levels the note says the first 8
            // of 11 are shown; with exactly 8 it stays empty.
            int own = entries.Count(e => e.IsLevel && !e.Received);
            _openNote!.text = own == 0 ? "No level saved yet." : own > ListedLevels ? "The first " + ListedLevels + " of " + own + " levels, by name." : "";
            _openPanel.SetActive(true);
        });
    }

    private void CloseOpen() => _openPanel?.SetActive(false);

    private void NewLevel()
    {
        var view = _view!;
        // Finished writes a proof's marks into whatever document is open, so the level is not
        // swapped while a proof runs.
        if (ProofRunning) { view.Tell("The level is being proved: cancel that first."); return; }
        var session = view.Session;
        view.Document.Load(Array.Empty<EditorPiece>(), new[] { Kinds.PooType.mrBrown }, (100, 200, 300));
        session.Name = session.SavedName = "";
        // With no saved text, IsSaved and IsProven are both false for the new level.
        session.SavedText = session.ProvenText = null;
        session.Published = false;
        _name?.SetTextWithoutNotify("");
        CloseOpen();
        view.Tell("A new level: the room is empty.");
    }

    /// <summary>Reads the chosen level's file on the disk worker and puts it in the editor.</summary>
    private void OpenEntry(int slot)
    {
        var view = _view!;
        if (slot >= _listed.Count) return;
        if (ProofRunning) { view.Tell("The level is being proved: cancel that first."); return; }
        // Entry and folder are fetched before the job is queued, so a later reading of the shelf
        // cannot change which file it opens.
        var entry = _listed[slot];
        var folder = Context.SaveFolder;
        void Job()
        {
            string? text = null, error = null;
            // Only file and access errors become a message for the player; other exceptions are
            // not caught here.
            try { text = System.Text.Encoding.UTF8.GetString(Engine.Platform.RegularFile.ReadAllBytes(entry.Path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
            // The job itself touches neither document nor interface; Opened does that when the
            // completion is run.
            folder.Completions.Post(() => Opened(entry, text, error));
        }
        // Without a writer the file is read at once, on the caller's thread.
        if (folder.Writer is { } writer) writer.Enqueue(Job);
        else Job();
    }

    private void Opened(WorkshopEntry entry, string? text, string? error)
    {
        var view = _view;
        if (view == null) return;
        // When reading the file failed, text is null and error still holds the reason; otherwise
        // the reader sets error itself.
        var read = text != null ? EditorLevelReader.Read(text, out error) : null;
        if (read == null) { view.Tell("\"" + entry.Name + "\" cannot be opened: " + error); return; }
        var session = view.Session;
        view.Document.Load(read.Pieces, read.Poops, read.Marks);
        // SavedName must be set, and the document loaded, before CurrentText is read below, as it
        // writes the file from both.
        session.Name = session.SavedName = entry.Name;
        _name?.SetTextWithoutNotify(entry.Name);
        // The selected id belonged to the document just replaced.
        session.Selected = 0;
        // Read back whole, the file is this level (in whatever layout the prover left it): no need to write it again.
        session.SavedText = read.Skipped == 0 ? session.CurrentText : null;
        // The entry's proof counts only for a level read back whole. With 2 objects skipped, both
        // texts are null and the level opens as unsaved and unproven.
        session.ProvenText = entry.Proven && read.Skipped == 0 ? session.SavedText : null;
        session.Published = entry.Published;
        CloseOpen();
        view.Tell(read.Skipped == 0 ? "\"" + entry.Name + "\" opened." : "\"" + entry.Name + "\" opened; " + read.Skipped + " of its objects are not the workshop's pieces and were left out.");
    }
}
