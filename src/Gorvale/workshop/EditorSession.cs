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

    /// <summary>The level file last written under <see cref="SavedName"/>, as the editor wrote it; null when never saved.</summary>
    public string? SavedText { get; set; }

    public string SavedName { get; set; } = "";

    /// <summary>The level file as it was when it was last proved; null when it never was. Any other level is unproven.</summary>
    public string? ProvenText { get; set; }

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

    /// <summary>The file the level would be written as now: the same text means the same level.</summary>
    public string CurrentText => EditorLevelWriter.Write(Document, SavedName);

    /// <summary>The file holds the level as it is now (an edit undone is the saved level again).</summary>
    public bool IsSaved => SavedText != null && SavedName.Length > 0 && CurrentText == SavedText;

    public bool IsProven => ProvenText != null && ProvenText == SavedText && IsSaved;
}
