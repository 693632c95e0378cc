using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Audio;

/// <summary>
/// Chooses the clip the level theme plays in this level: each act has its own variation. Set before the
/// level's interface loads, so the level's theme switch already starts the right one.
/// </summary>
public sealed class LevelMusic : Component
{
    public const string ThemeSound = "LevelTheme";

    /// <summary>Clip of the sound bank (a recipe of content/sounds) that "LevelTheme" plays here.</summary>
    [Setting] public string theme = ThemeSound;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(theme)) return;
        GameContext.Of(World).Audio.UseClip(ThemeSound, theme);
    }
}
