using Gorvale.Core;
using Gorvale.Engine.Scenes;
using Gorvale.Hints;
using Gorvale.Poops;

namespace Gorvale.Context;

/// <summary>
/// What one level owns, from the moment its first member registers to the unloading of its scene: its
/// managers, controller, tutorial, book of kinds, interface and, in the closing level, the closing
/// level's manager. The level's own objects bind the scope to their scene; the interface scenes' join
/// the scope that is open. When the scene goes, so does everything here, so nothing of a level outlives it.
/// </summary>
public sealed class LevelScope
{
    private readonly Dictionary<Type, object> _members = new();

    internal LevelScope() { }

    /// <summary>The level's scene; null until one of the level's own objects registers.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>False once the level's scene has unloaded (or a new level has opened its scope).</summary>
    public bool IsOpen { get; private set; } = true;

    public LevelManager? Level => Get<LevelManager>();
    public GameController? Controller => Get<GameController>();
    public PoopManager? PoopManager => Get<PoopManager>();
    public HintManager? Hints => Get<HintManager>();
    /// <summary>The level's lesson, when it has one.</summary>
    public Tutorial? Tutorial => Get<Tutorial>();
    /// <summary>The closing level's manager, while the closing level is played.</summary>
    public IEndLevelManager? EndLevel => Get<IEndLevelManager>();
    /// <summary>The level interface's book of kinds; null while none is loaded (a level then starts without it).</summary>
    public IBookOfPoo? BookOfPoo => Get<IBookOfPoo>();
    /// <summary>The level's interface: its panels and its poop cards.</summary>
    public ILevelUI? Interface => Get<ILevelUI>();
    public PoopManagerUI? Cards => Get<PoopManagerUI>();

    internal void Bind(Scene scene) => Scene ??= scene;

    internal void Close()
    {
        IsOpen = false;
        _members.Clear();
    }

    internal void Add<T>(T member) where T : class
    {
        if (IsOpen) _members[typeof(T)] = member;
    }

    internal void Remove<T>(T member) where T : class
    {
        if (_members.TryGetValue(typeof(T), out var m) && ReferenceEquals(m, member)) _members.Remove(typeof(T));
    }

    private T? Get<T>() where T : class => Get(typeof(T)) as T;

    internal object? Get(Type type) =>
        _members.TryGetValue(type, out var m) && m is not Component { IsDestroyed: true } ? m : null;
}
