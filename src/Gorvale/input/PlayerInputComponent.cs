using Gorvale.Context;
using Gorvale.Engine.Input;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Input;

/// <summary>
/// The scene's player-input component: its own copy of the game's action asset, with one map
/// enabled while the component is. Others look actions up by bare name or have it deliver an
/// action's performed phase to one of their operations.
/// </summary>
public sealed class PlayerInputComponent : Component, IContentCheck
{
    private InputControls? _controls;

    [Setting] public string defaultActionMap { get; set; } = "CameraDrag";

    public PlayerInput? Input { get; private set; }

    protected override void Awake()
    {
        _controls = new InputControls(GameContext.Of(World).Input, World.Content);
        Input = new PlayerInput(_controls.asset, defaultActionMap);
    }

    protected override void OnEnable() => Input?.Activate();

    protected override void OnDisable() => Input?.Deactivate();

    protected override void OnDestroy() => _controls?.Dispose();

    public InputAction Action(string name) => Input!.Action(name);

    /// <summary>The map must be one of the game's action asset, or the scene would ignore every input.</summary>
    public string? CheckSettings(ContentLibrary content)
    {
        var maps = InputControls.MapNames(content);
        return maps.Contains(defaultActionMap) ? null
            : nameof(defaultActionMap) + ": no action map \"" + defaultActionMap + "\" (the maps are " + string.Join(", ", maps) + ")";
    }
}
