using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.LevelWorld;

/// <summary>Something a poop can hit and kill: rats, bats, flies, fragile planks.</summary>
public class Entity : Component
{
    public bool beenHit;
    /// <summary>Points a poop earns for the kill.</summary>
    [Setting] public int points;

    public event Action OnTakeDamage = delegate { };

    public void TakeDamage()
    {
        beenHit = true;
        OnTakeDamage();
    }
}
