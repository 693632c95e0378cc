using Gorvale.Engine.Scenes;

namespace Gorvale.Context;

/// <summary>
/// A manager that lives for the whole run, one per world: the first copy to wake registers in its
/// world's <see cref="GameContext"/>; a later copy (its scene loaded again) removes its object. The
/// static <see cref="instance"/> names the host world's manager for outside callers; game code asks
/// its own world's context instead.
/// </summary>
public abstract class PersistentManager<TSelf> : Component where TSelf : PersistentManager<TSelf>
{
    private GameContext? _context;

    /// <summary>The host world's live manager; written here only.</summary>
    public static TSelf? instance { get; private set; }

    /// <summary>True for a later copy, which removes itself and does nothing else.</summary>
    protected bool IsDuplicate { get; private set; }

    protected GameContext Context => _context ??= GameContext.Of(World);

    protected sealed override void Awake()
    {
        var self = (TSelf)this;
        if (!Context.TryRegister(self))
        {
            IsDuplicate = true;
            World.Destroy(GameObject);
            return;
        }
        if (Context.IsHostWorld) instance = self;
        OnRegistered();
    }

    protected sealed override void OnDestroy()
    {
        if (IsDuplicate) return;
        var self = (TSelf)this;
        Context.Unregister(self);
        if (instance == self) instance = null;
        OnUnregistered();
    }

    /// <summary>Runs once the manager is its world's: the place for what an Awake would do.</summary>
    protected virtual void OnRegistered() { }

    /// <summary>Runs when the registered manager is destroyed.</summary>
    protected virtual void OnUnregistered() { }
}
