namespace Gorvale.Engine.Audio.Synth;

/// <summary>Renders sound recipes (JSON text) into clips. Deterministic: the same text always gives the same samples.</summary>
public static class Synthesizer
{
    /// <summary>Bump whenever rendering changes, so cached clips are made again.</summary>
    public const int Version = 1;

    public static AudioClip Render(string name, string recipeJson) => SoundRecipe.Parse(recipeJson).RenderClip(name);
}
