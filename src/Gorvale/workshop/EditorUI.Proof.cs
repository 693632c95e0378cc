/*
 * Runs a proof of the saved level, shows its progress and publishes the level once proven. Prove
 * saves first, then hands the file to the prover and keeps the run both here and in the session,
 * where it outlasts a visit to the level. TickProof polls the run and passes its result to
 * Finished, which updates the document's marks and the session's texts. Whether a level is proven
 * is decided by comparing those texts, so an edit unproves it and undoing the edit proves it
 * again.
 */
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Workshop;

/// <summary>The workshop's proving: "Prove it" with its progress and cancel, the proven state, and publishing once proven.</summary>
public sealed partial class EditorUI
{
    private LevelProofRun? _proof;
    /// <summary>
    /// The saved level text as the proof began; Finished compares with it to tell whether the level
    /// has changed meanwhile.
    /// </summary>
    private string? _provingText;
    private Text? _state, _progressText;
    private Button? _publish, _cancel;
    private GameObject? _progress;
    private UIRect? _progressFill;

    partial void BuildProof(Transform root, Func<string, string, Action, Button> act)
    {
        act("Prove", "Prove it", Prove);
        _publish = act("Publish", "Publish", Publish);
        _state = MakeLabel(root, "Proven", "", BottomRight, new Vector2(-20f, 14f), new Vector2(210f, 70f), 26f, TextAlignment.MiddleRight);

        // The prover's progress, bottom right over the row: hidden until it runs.
        _progress = Rect(root, "Progress", BottomRight, new Vector2(-20f, 92f), new Vector2(500f, 130f));
        // Multiplying a colour by 0.92 scales its alpha along with the other channels, so the
        // panel lets a little of the room through.
        _progress.AddComponent<Image>().color = World.Content.Skin.Colour("parchment") * 0.92f;
        _progressText = MakeLabel(_progress.Transform, "Text", "", TopLeft, new Vector2(14f, -6f), new Vector2(472f, 44f), 24f, TextAlignment.MiddleLeft);
        var back = Rect(_progress.Transform, "Bar", TopLeft, new Vector2(14f, -54f), new Vector2(320f, 30f));
        back.AddComponent<Image>().sprite = "ui/progress_bar_back";
        // Starts at zero width; TickProof widens it up to the 320 of the bar behind it.
        var fill = Rect(back.Transform, "Fill", TopLeft, Vector2.Zero, new Vector2(0f, 30f));
        fill.AddComponent<Image>().sprite = "ui/progress_bar_fill";
        _progressFill = fill.GetComponent<UIRect>();
        _cancel = MakeButton(_progress.Transform, "Cancel", "Cancel", TopLeft, new Vector2(346f, -40f), new Vector2(140f, 60f), 26f, CancelProof);
        _progress.SetActive(false);
    }

    public void Prove()
    {
        var view = _view!;
        if (_proof is { IsRunning: true }) { view.Tell("It is being proved already."); return; }
        // All is true of an empty list too, so a level without pieces is also turned away here.
        if (view.Document.Pieces.All(p => p.Kind != EditorPieceKind.Bucket)) { view.Tell("A level needs a bucket to be won."); return; }
        if (Context.Served<ILevelProver>() is not { } prover) { view.Tell("Proving is not available in this run."); return; }
        // The prover works from a file, so the rest waits until the level has been saved.
        SaveThen(file =>
        {
            // The file holds the level as last saved: that is what this proof will prove.
            _provingText = view.Session.SavedText;
            var run = prover.Prove(file);
            view.Session.Proof = _proof = run;
            view.Tell("Proving: the solver tries pulls in the background; keep building meanwhile.");
            Refresh();
        });
    }

    private void CancelProof()
    {
        // This only asks the run to stop. The panel stays until TickProof sees a result, and the
        // button is off from the request on.
        _proof?.Cancel();
        _view?.Tell("Cancelling the proof…");
    }

    /// <summary>Follows the run each frame: its progress, then its end.</summary>
    partial void TickProof()
    {
        // After a return to the workshop _proof is empty, and the run is picked up again from the
        // session.
        var run = _proof ?? _view?.Session.Proof;
        if (run == null || _view == null) return;
        _proof = run;
        if (run.Result is { } result)
        {
            // Both references are cleared before Finished is called, so the next frame does not
            // handle the same result again.
            _proof = null;
            _view.Session.Proof = null;
            Finished(result);
            return;
        }
        // Shown from here rather than from Prove, so that a run picked up from the session gets
        // its panel too.
        if (_progress != null && !_progress.ActiveSelf) _progress.SetActive(true);
        var p = run.Progress;
        if (_progressText != null)
            _progressText.text = p.Stage + ": " + p.PlaysDone + (p.PlaysPlanned > 0 ? " of " + p.PlaysPlanned : "") + " plays, best " + p.BestPoints + " points";
        // A share of 0.25 gives a fill 80 wide.
        if (_progressFill != null) _progressFill.sizeDelta = new Vector2(320f * p.Share, 30f);
        if (_cancel != null) _cancel.interactable = !run.CancelRequested;
    }

    private void Finished(LevelProofResult result)
    {
        var view = _view!;
        var session = view.Session;
        _progress?.SetActive(false);
        if (result.Won && result.Marks is { } m)
        {
            // Must be worked out before the marks are set, because they change CurrentText. Both
            // comparisons count: a save during the proof changes SavedText, an edit not yet saved
            // changes only CurrentText.
            bool unchanged = _provingText != null && session.SavedText == _provingText && session.CurrentText == _provingText;
            view.Document.Marks = (m.One, m.Two, m.Three);
            // The prover wrote its marks into the file: the level unchanged since, that file is the level with them.
            if (unchanged)
            {
                // IsProven needs the proven, saved and current texts to be equal, so both are set
                // from the text that now includes the new marks.
                session.SavedText = session.ProvenText = session.CurrentText;
            }
            // A new proof has to be published in its own right, even if an earlier one was.
            session.Published = false;
            view.Tell(session.IsProven
                ? "Proven: a winning play" + (result.ThreeStars ? " and a three-star play" : "") + " found. Stars at " + m.One + ", " + m.Two + " and " + m.Three + " points."
                : "That proof was of the level before your last changes: prove it again.");
        }
        else view.Tell(result.Cancelled ? "The proof was cancelled; nothing was written." : "Not proven: " + result.Error);
        Refresh();
    }

    /// <summary>
    /// A proven text that no longer matches reads as changed, while a level with no proven text is
    /// plainly unproven. Publishing is offered only for a proven level not yet published.
    /// </summary>
    partial void RefreshProof()
    {
        var session = _view!.Session;
        if (_state != null)
            _state.text = session.IsProven ? (session.Published ? "Proven, published" : "Proven") : session.ProvenText != null ? "Changed: unproven" : "Unproven";
        if (_state != null) _state.color = World.Content.Skin.Colour(session.IsProven ? "ink" : "seal");
        if (_publish != null) _publish.interactable = session.IsProven && !session.Published;
    }

    /// <summary>Marks the proof published, so the workshop list on the map offers the level.</summary>
    public void Publish()
    {
        var view = _view!;
        var session = view.Session;
        // IsProven also requires the level to be saved as it stands, so an unsaved edit stops
        // publishing too.
        if (!session.IsProven || Shelf is not { } shelf) { view.Tell("Only a proven level can be published: prove it first."); return; }
        // The saved name, not the one now typed in the name field: it is the one the file was
        // written under.
        string name = session.SavedName;
        string levelFile = WorkshopLevel.FileOf(shelf.Folder, name);
        var folder = Context.SaveFolder;
        var content = World.Content;
        void Job()
        {
            // Published only while the proof beside it still proves the file as it is on disk.
            string? error = LevelProof.Publish(levelFile, content);
            // Session and interface are changed only in the completion, not in the job, which may
            // be running on the writer.
            folder.Completions.Post(() =>
            {
                // A null error means success; otherwise Published stays as it was and the player
                // is told why.
                if (error != null) { view.Tell("Not published: " + error); return; }
                session.Published = true;
                view.Tell("\"" + name + "\" is published: it is on the map's workshop list.");
                Refresh();
            });
        }
        // With no writer to queue on, the job runs straight away on the caller's thread.
        if (folder.Writer is { } writer) writer.Enqueue(Job);
        else Job();
    }
}
