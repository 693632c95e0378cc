namespace Gorvale.Poops;

/// <summary>What the closing level's manager offers its apoomination detector.</summary>
public interface IEndLevelManager
{
    void EndLevel(bool victory);
    void DecreasePoopCount();
}
