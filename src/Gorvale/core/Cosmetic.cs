using Gorvale.Engine.Content;
using Gorvale.Kinds;

namespace Gorvale.Core;

/// <summary>One outfit of the catalogue.</summary>
public sealed class Cosmetic
{
    [Setting] public bool purchased;
    [Setting] public bool unlocked;
    /// <summary>May be handed out by the drop at the end of a level.</summary>
    [Setting] public bool unlockable;
    [Setting] public string name = "";
    [Setting] public PooType pooType;
}
