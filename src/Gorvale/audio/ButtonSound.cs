/*
 * Plays the "ButtonPress" effect on clicks of the object's button, listening only between enable
 * and disable.
 */
using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Audio;

/// <summary>Gives the button on its object the click sound.</summary>
public sealed class ButtonSound : Component
{
    public Button? button;

    /// <summary>
    /// Kept in a field so that AddListener and RemoveListener receive the same delegate instance.
    /// </summary>
    private readonly Action _onClick;

    public ButtonSound() { _onClick = OnClick; }

    protected override void OnEnable()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(_onClick);
    }

    protected override void OnDisable() => button?.onClick.RemoveListener(_onClick);

    private void OnClick()
    {
        if (button == null || !button.IsActiveAndEnabled) return;
        GameContext.Of(World).Audio.PlaySFX("ButtonPress", 0f, 0f, false);
    }
}
