using Microsoft.Xna.Framework;

namespace Gorvale.Workshop;

/// <summary>
/// What the workshop keeps while the player tries the level and comes back: the level, its name, the view,
/// the selection, and how far it has been saved and proved. Lives for the world, served on its context.
/// </summary>
public sealed partial class EditorSession
{
    public const string SceneName = "Workshop";

    public EditorDocument Document { get; } = new();

    /// <summary>The name the player gave, as typed; checked when saving.</summary>
    public string Name { get; set; } = "";

    public Vector2 ViewCentre { get; set; } = EditorView.HomeCentre;

    public float ViewSize { get; set; } = EditorView.HomeSize;

    /// <summary>Whether the view was framed yet; the first opening frames the whole room.</summary>
    public bool ViewFramed { get; set; }

    /// <summary>The selected piece's id, 0 for none.</summary>
    public int Selected { get; set; }

    /// <summary>The document's revision last written under <see cref="SavedName"/>; -1 when never saved.</summary>
    public int SavedRevision { get; set; } = -1;

    public string SavedName { get; set; } = "";

    /// <summary>The revision the prover last proved; -1 when it never did. Any edit after it makes the level unproven.</summary>
    public int ProvenRevision { get; set; } = -1;

    public bool Published { get; set; }

    /// <summary>The last thing the workshop told the player.</summary>
    public string Message { get; set; } = "";

    /// <summary>Whether a prove of the level is under way (it goes on while the player tries the level).</summary>
    public bool ProofRunning
    {
        get
        {
            bool running = false;
            IsProofRunning(ref running);
            return running;
        }
    }

    partial void IsProofRunning(ref bool running);

    /// <summary>The way back from the level being tried, while it is in front of the scene loader.</summary>
    public EditorReturnRoute? Route { get; set; }

    public bool IsSaved => SavedRevision == Document.Revision && SavedName.Length > 0;

    public bool IsProven => ProvenRevision == Document.Revision && IsSaved;
}
