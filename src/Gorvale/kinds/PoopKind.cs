namespace Gorvale.Kinds;

/// <summary>What the game says and does for one poop kind outside the kind's own body (content/poops/kinds.json).</summary>
public sealed class PoopKind
{
    public PooType type { get; set; }

    /// <summary>The tag its template gives the poop's object.</summary>
    public string tag { get; set; } = "";

    /// <summary>The kind's template under content/templates.</summary>
    public string template { get; set; } = "";

    /// <summary>Unlocked when a level first hands the kind to the player; empty for none.</summary>
    public string achievement { get; set; } = "";

    /// <summary>The sound that names the kind when it is unlocked; empty for none.</summary>
    public string announcement { get; set; } = "";

    /// <summary>Whether the kind weighs down a mechanism's button.</summary>
    public bool pressesButtons { get; set; }
}
