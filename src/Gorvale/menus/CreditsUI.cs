using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Input;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Input;
using Microsoft.Xna.Framework;

namespace Gorvale.Menus;

/// <summary>
/// The credits roll: the roll rises up the screen at a steady speed; the skip button or Escape ends it at
/// once. At its end the bound credits screen leaves. Unloads its own scene when that screen goes, once.
/// </summary>
public sealed class CreditsUI : Component, IUpdatable
{
    [Setting] public UIRect? roll { get; set; }
    [Setting] public Button? skipButton { get; set; }
    /// <summary>Reference pixels per second the roll rises.</summary>
    [Setting] public float speed { get; set; } = 90f;
    /// <summary>Reference pixels the roll travels before it has passed the top of the screen.</summary>
    [Setting] public float distance { get; set; } = 3200f;
    public Credits? boundCredits;

    private readonly Action _skip, _managerDestroyed;
    private readonly Action<InputAction.CallbackContext> _escape;
    private InputControls? _controls;
    private float _travelled;
    private Vector2 _start;

    public CreditsUI()
    {
        _skip = Skip;
        _managerDestroyed = ManagerDestroyed;
        _escape = _ => Skip();
    }

    public float Travelled => _travelled;

    protected override void Awake()
    {
        GameContext.Of(World).Serve(this);
        skipButton?.onClick.AddListener(_skip);
        if (roll != null) _start = roll.anchoredPosition;
        _controls = new InputControls(GameContext.Of(World).Input, World.Content);
        _controls.CameraDrag.Escape.performed += _escape;
        _controls.CameraDrag.Escape.Enable();
    }

    public void Bind(Credits credits)
    {
        if (boundCredits == credits) return;
        if (boundCredits != null) boundCredits.onDestroy -= _managerDestroyed;
        boundCredits = credits;
        credits.onDestroy += _managerDestroyed;
    }

    public void Update()
    {
        if (roll == null || boundCredits == null) return;
        _travelled += speed * Time.UnscaledDeltaTime;
        roll.anchoredPosition = _start + new Vector2(0f, _travelled);
        if (_travelled >= distance) boundCredits.Leave();
    }

    public void Skip() => boundCredits?.Leave();

    private void ManagerDestroyed()
    {
        if (boundCredits == null) return;
        boundCredits.onDestroy -= _managerDestroyed;
        boundCredits = null;
        if (World.IsSceneLoaded(Credits.UISceneName)) World.UnloadScene(Credits.UISceneName);
    }

    protected override void OnDestroy()
    {
        skipButton?.onClick.RemoveListener(_skip);
        if (_controls != null)
        {
            _controls.CameraDrag.Escape.performed -= _escape;
            _controls.CameraDrag.Escape.Disable();
            _controls.Dispose();
        }
        if (boundCredits != null) boundCredits.onDestroy -= _managerDestroyed;
    }
}
