using Gorvale.Context;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.LevelWorld;
using Gorvale.Engine.Content;

namespace Gorvale.Poops;

/// <summary>The closing level's catch trigger: the apoomination falling in loses the level; a morsel falling in costs a poop.</summary>
public class DetectApoomination : Component, ITriggerHandler
{
    /// <summary>The closing level's manager; any component there that offers <see cref="IEndLevelManager"/>.</summary>
    [Setting] public Component? endLevelManager;

    private IEndLevelManager? Manager
    {
        get
        {
            if (endLevelManager is IEndLevelManager m) return m;
            var found = GameContext.Of(World).EndLevel;
            if (found is Component c) endLevelManager = c;
            return found;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Apoomination>() != null)
        {
            Log.Info("Reset game here");
            Manager?.EndLevel(false);
        }
        else if (other.GetComponentInParent<PoopCollectable>() != null)
        {
            Manager?.DecreasePoopCount();
        }
    }

    public void OnTriggerExit(Collider other) { }
}
