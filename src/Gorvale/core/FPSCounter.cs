using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>Frames per second from the unscaled frame time, refreshed once per interval; slow motion does not touch it.</summary>
public sealed class FPSCounter : Component, IUpdatable
{
    [Setting] public Text? _fpsText;
    public float _hudRefreshRate = 1f;
    [Setting] public bool showText;
    public float _timer;

    public int Value { get; private set; }

    protected override void Awake() => _fpsText?.GameObject.SetActive(showText);

    public void Update()
    {
        if (Time.UnscaledTime <= _timer) return;
        float frame = Time.UnscaledDeltaTime;
        // Cut to a whole number; the small allowance keeps 1/(1/60 s) from landing on 59.99.
        Value = frame > 0f ? (int)(1f / frame + 1e-3f) : 0;
        if (GameContext.Of(World).Game is { } game) game.fps = Value;
        if (showText && _fpsText != null) _fpsText.Content.Clear().Append("FPS: ").Append(Value);
        _timer = (float)Time.UnscaledTime + _hudRefreshRate;
    }
}
