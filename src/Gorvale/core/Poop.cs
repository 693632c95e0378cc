using Gorvale.Engine.Content;
using Gorvale.Kinds;

namespace Gorvale.Core;

/// <summary>The unlock state and outfit of one poop kind.</summary>
public sealed class Poop
{
    [Setting] public PooType type;
    [Setting] public string cosmetic = "";
    [Setting] public bool unlocked;
}
