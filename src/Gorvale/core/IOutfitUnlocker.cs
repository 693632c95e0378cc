namespace Gorvale.Core;

/// <summary>The outfit drop at a won level's end.</summary>
public interface IOutfitUnlocker
{
    void UnlockRandomCosmetic();
}
