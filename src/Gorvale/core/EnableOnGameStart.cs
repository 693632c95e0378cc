using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>Shows an object once the level goes on after a new poop kind has been announced.</summary>
public sealed class EnableOnGameStart : Component
{
    [Setting] public GameObject? toEnable;

    private LevelManager? _levelManager;
    private readonly Action _onContinue;

    public EnableOnGameStart() { _onContinue = () => toEnable?.SetActive(true); }

    protected override void Start()
    {
        _levelManager = Gorvale.Context.GameContext.Of(World).Level;
        if (_levelManager != null) _levelManager.onLevelContinue += _onContinue;
    }

    protected override void OnDestroy()
    {
        if (_levelManager != null) _levelManager.onLevelContinue -= _onContinue;
    }
}
