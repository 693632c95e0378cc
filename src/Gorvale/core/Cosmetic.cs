namespace Gorvale.Core;

/// <summary>One outfit of the catalogue.</summary>
public sealed class Cosmetic
{
    public bool purchased;
    public bool unlocked;
    /// <summary>May be handed out by the drop at the end of a level.</summary>
    public bool unlockable;
    public string name = "";
    public PooType pooType;
}
