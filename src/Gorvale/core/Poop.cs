namespace Gorvale.Core;

/// <summary>The unlock state and outfit of one poop kind.</summary>
public sealed class Poop
{
    public PooType type;
    public string cosmetic = "";
    public bool unlocked;
}
