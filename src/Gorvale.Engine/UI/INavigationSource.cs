namespace Gorvale.Engine.UI;

/// <summary>Where a world's focus navigation reads the keys and buttons from, once per frame.</summary>
public interface INavigationSource
{
    void Read(ref NavigationInput input);
}
