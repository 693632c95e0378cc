/*
 * Wins the closing level by calling EndLevel(true) on its manager when a collider belonging to an
 * Apoomination enters; other colliders are ignored.
 */
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Poops;

namespace Gorvale.EndGame;

/// <summary>The finish line of the closing level: the Apoomination crossing it wins the game.</summary>
public sealed class EndLevelTrigger : Component, ITriggerHandler
{
    [Setting] public EndLevelManager? endLevelManager;

    protected override void Awake()
    {
        if (endLevelManager == null) Log.Error("EndLevelTrigger: no endLevelManager is set; the finish line wins nothing.");
    }

    public void OnTriggerEnter(Collider other)
    {
        // The search goes up through the parents, so a collider on a child object counts too.
        if (other.GetComponentInParent<Apoomination>() != null) endLevelManager?.EndLevel(true);
    }

    public void OnTriggerExit(Collider other) { }
}
