/*
 * Turns the JSON text of a sound into finished mono samples in two steps. Parse checks the text,
 * fills the private fields and settles the length. Render then synthesises either the song or the
 * layers and passes the result through reverb, offset removal, an end fade for one-shots and peak
 * scaling, in that order. It does not change the parsed fields and starts a new generator from the
 * seed on each call, so it can be called repeatedly.
 */
using System.Text.Json;

namespace Gorvale.Engine.Audio.Synth;

/// <summary>
/// A parsed sound recipe: layered voices or a song, optional reverb, a peak level.
/// The format is described in content/sounds/README.md.
/// </summary>
public sealed class SoundRecipe
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Stays empty when the recipe holds a song; Parse fills either this or _song, and Render picks
    /// its path by testing _song for null.
    /// </summary>
    private Layer[] _layers = Array.Empty<Layer>();
    private Song? _song;
    private (float Room, float Damp, float Mix, float Tail)? _reverb;

    private SoundRecipe()
    {
    }

    /// <summary>Mixer group the sound belongs in: "Music", "SFX" or "BOP".</summary>
    public string Group { get; private set; } = "SFX";

    public long Seed { get; private set; }

    /// <summary>Rendered as a seamless loop.</summary>
    public bool Loop { get; private set; }

    /// <summary>Peak of the rendered sound, 0..1.</summary>
    public float Level { get; private set; }

    /// <summary>Length in seconds the rendering will have.</summary>
    public float Length { get; private set; }

    /// <exception cref="FormatException">The text is not a valid recipe; the message names the field.</exception>
    public static SoundRecipe Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON: {e.Message}", e);
        }

        using (document)
        {
            var root = document.RootElement;
            RecipeJson.CheckKeys(root, "recipe", "group", "seed", "loop", "length", "level", "layers", "song", "reverb", "comment");
            var recipe = new SoundRecipe
            {
                Group = RecipeJson.Text(root, "group", "SFX", "recipe"),
                Seed = (long)RecipeJson.Number(root, "seed", 1, "recipe"),
                Loop = RecipeJson.Flag(root, "loop", false, "recipe"),
                Level = Math.Clamp(RecipeJson.Number(root, "level", 0.9f, "recipe"), 0.01f, 1f),
            };
            if (recipe.Group is not ("Music" or "SFX" or "BOP"))
            {
                throw new FormatException($"recipe.group '{recipe.Group}' is not one of Music, SFX, BOP.");
            }

            if (RecipeJson.Has(root, "reverb", out var reverb))
            {
                RecipeJson.CheckKeys(reverb, "recipe.reverb", "room", "damp", "mix", "tail");
                recipe._reverb = (
                    RecipeJson.Number(reverb, "room", 0.5f, "recipe.reverb"),
                    RecipeJson.Number(reverb, "damp", 0.4f, "recipe.reverb"),
                    RecipeJson.Number(reverb, "mix", 0.2f, "recipe.reverb"),
                    Math.Max(RecipeJson.Number(reverb, "tail", 0.6f, "recipe.reverb"), 0));
            }

            bool hasSong = RecipeJson.Has(root, "song", out var song);
            bool hasLayers = RecipeJson.Has(root, "layers", out var layers);
            if (hasSong == hasLayers)
            {
                throw new FormatException("recipe needs exactly one of 'layers' or 'song'.");
            }

            float end;
            if (hasSong)
            {
                recipe._song = Song.Parse(song, "recipe.song");
                // A song is treated as a loop whatever the loop key says, so the reverb, offset
                // and fade steps in Render take their looping form.
                recipe.Loop = true;
                end = recipe._song.Length;
            }
            else
            {
                if (layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
                {
                    throw new FormatException("recipe.layers must be a non-empty list.");
                }

                var list = new List<Layer>();
                int i = 0;
                foreach (var layer in layers.EnumerateArray())
                {
                    list.Add(Layer.Parse(layer, $"recipe.layers[{i++}]"));
                }

                recipe._layers = list.ToArray();
                end = 0;
                foreach (var layer in recipe._layers)
                {
                    end = Math.Max(end, layer.End);
                }

                // Only a one-shot needs extra room for the reverb to ring out. Layers ending at
                // 0.4 s and 1.1 s with a tail of 0.6 s give 1.7 s.
                if (!recipe.Loop && recipe._reverb is { } r)
                {
                    end += r.Tail;
                }
            }

            // For layers the fallback is 0, which stands for "not given" and makes the computed
            // end apply below.
            float length = RecipeJson.Number(root, "length", hasSong ? end : 0, "recipe");
            if (RecipeJson.Has(root, "length", out _) && !(length > 0))
            {
                throw new FormatException("recipe.length must be above zero.");
            }

            // Layers alone do not say where a loop should restart, so the recipe has to.
            if (recipe.Loop && !hasSong && !RecipeJson.Has(root, "length", out _))
            {
                throw new FormatException("recipe.length is required for a loop.");
            }

            recipe.Length = length > 0 ? length : end;
            if (recipe.Length > 600)
            {
                throw new FormatException("recipe is longer than ten minutes.");
            }

            return recipe;
        }
    }

    /// <summary>Mono samples, −1..1, peak at <see cref="Level"/>.</summary>
    public float[] Render()
    {
        var random = new SynthRandom(Seed);
        int length = Math.Max(1, (int)(Length * AudioClip.SampleRate));
        float[] samples;
        if (_song != null)
        {
            samples = _song.Render(random);
        }
        else
        {
            // Loops render long and fold their tails back onto the start.
            var buffer = new float[Loop ? length + (8 * AudioClip.SampleRate) : length];
            foreach (var layer in _layers)
            {
                // One draw seeds each layer, so how many random numbers a layer uses does not
                // alter the next. Inserting a layer still shifts the seeds of those after it.
                var layerRandom = new SynthRandom((long)(random.NextDouble() * long.MaxValue));
                // A layer that fills the loop from its very start has no gap to hide the seam, so
                // it is crossfaded; the others may spill past the end and are folded back.
                if (Loop && layer.Start == 0 && layer.Duration >= Length)
                {
                    AddBed(buffer, layer, length, layerRandom);
                }
                else
                {
                    layer.RenderInto(buffer, layerRandom);
                }
            }

            samples = Loop ? Song.Wrap(buffer, length) : buffer;
        }

        if (_reverb is { } r)
        {
            new Reverb(r.Room, r.Damp, r.Mix).ProcessBuffer(samples, Loop);
        }

        RemoveOffset(samples, Loop);
        if (!Loop)
        {
            // A short fade keeps a cut tail from clicking.
            int fade = Math.Min(samples.Length, AudioClip.SampleRate / 200);
            // At 44100 Hz the fade is 220 samples, about 5 ms. Index i counts back from the end,
            // so the last sample is multiplied by 0 and the one before by 1/220.
            for (int i = 0; i < fade; i++)
            {
                samples[samples.Length - 1 - i] *= i / (float)fade;
            }
        }

        // Has to come last, because the steps above can move the peak.
        Normalise(samples, Level);
        return samples;
    }

    public AudioClip RenderClip(string name) => AudioClip.FromFloats(name, Render());

    // A layer lasting the whole loop (wind, a hum) is made a little longer and its overrun
    // crossfaded into its own start, so the seam neither clicks nor starts from silence.
    private static void AddBed(float[] buffer, Layer layer, int length, SynthRandom random)
    {
        // One second at most, or a quarter of a shorter loop: a 2 s loop fades over 0.5 s. Under
        // four samples the fade is 0 and the branch dividing by it is skipped.
        int fade = Math.Min(AudioClip.SampleRate, length / 4);
        var bed = new float[length + fade];
        layer.RenderInto(bed, random, bed.Length / (float)AudioClip.SampleRate);
        for (int i = 0; i < length; i++)
        {
            float s = bed[i];
            if (i < fade)
            {
                // The sample at i + length is what would have followed the loop's last one, so at
                // i = 0 the output continues it. Noise is uncorrelated, so its gains keep the
                // power constant (0.707 each halfway); for other layers the gains add up to 1 (0.5
                // each halfway).
                float x = i / (float)fade;
                (float fadeIn, float fadeOut) = layer.IsNoise
                    ? (MathF.Sin(x * MathF.PI / 2), MathF.Cos(x * MathF.PI / 2))
                    : (x, 1 - x);
                s = (s * fadeIn) + (bed[i + length] * fadeOut);
            }

            buffer[i] += s;
        }
    }

    // Uneven pulses leave a constant offset, which wastes headroom and thumps on start and stop.
    private static void RemoveOffset(float[] samples, bool loop)
    {
        // Feedback of a one-pole high-pass: the closer to 1, the lower the cut-off, here near 10
        // Hz at 44100 Hz.
        const float pole = 0.9985f;
        float previousIn = 0, previousOut = 0;
        // A loop runs twice. The first pass writes nothing and only brings the filter to its state
        // at the loop's end, so the second starts as if the sound were already repeating.
        for (int pass = loop ? 0 : 1; pass < 2; pass++)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                float x = samples[i];
                float y = x - previousIn + (pole * previousOut);
                previousIn = x;
                previousOut = y;
                if (pass == 1)
                {
                    samples[i] = y;
                }
            }
        }
    }

    private static void Normalise(float[] samples, float level)
    {
        float peak = 0;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        // Near-silence is left as it is; dividing by such a peak would give an enormous or
        // infinite scale.
        if (peak < 1e-9f)
        {
            return;
        }

        float scale = level / peak;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }
}
