namespace Gorvale.Kinds;

/// <summary>What the game says and does for one poop kind outside the kind's own body (content/poops/kinds.json).</summary>
public sealed class PoopKind
{
    public PooType type { get; set; }

    /// <summary>The kind's one spelling, wherever a screen names it (the outfits screen in capitals).</summary>
    public string name { get; set; } = "";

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

    /// <summary>The skeleton its picture is drawn with, on cards, previews and the book.</summary>
    public string skeleton { get; set; } = "";

    /// <summary>The skin of that skeleton that draws this kind.</summary>
    public string skin { get; set; } = "";

    /// <summary>How large the outfits screen draws it beside Mr Brown.</summary>
    public float pictureScale { get; set; } = 1f;

    /// <summary>The scale of its picture on its selector of the outfits screen.</summary>
    public float selectorPixelsPerUnit { get; set; } = 170f;

    /// <summary>The template that marks its flights in a hint; empty for none.</summary>
    public string sticker { get; set; } = "";

    /// <summary>Whether the outfits screen offers it.</summary>
    public bool outfits { get; set; }

    /// <summary>Its page's place in the book of kinds; -1 for none.</summary>
    public int bookPage { get; set; } = -1;

    /// <summary>The name as the outfits screen shows it.</summary>
    public string ShownName => name.ToUpperInvariant();
}
