/*
 * Turns one JSON layer description into samples and mixes them into a caller's buffer. Parse
 * checks the fields and stores them, with defaults for those left out. RenderInto then walks the
 * repeats, rolls a start, pitch and level for each, and hands them to RenderOnce. RenderOnce
 * builds fresh oscillator, noise and filter state per repeat and runs each sample through source,
 * breath, filter, formants, drive, crush and amplitude, in that order. Rendering only reads the
 * layer's fields, so one parsed layer can be rendered again with another random source or
 * duration.
 */
using System.Text.Json;

namespace Gorvale.Engine.Audio.Synth;

/// <summary>One voice of a sound: a source shaped by envelope, filters and effects, optionally repeated.</summary>
internal sealed class Layer
{
    private enum Source
    {
        Oscillator,
        Noise,
        Pluck,
    }

    /// <summary>
    /// Starts as Oscillator, the enum's zero value, which is why Parse sets only the waveform for
    /// sine, square, saw and triangle.
    /// </summary>
    private Source _source;
    private Waveform _waveform;
    private NoiseColor _noise;
    private Curve _frequency = Curve.Constant(440);
    private Curve _pulseWidth = Curve.Constant(0.5f);
    private Curve _gain = Curve.Constant(1);
    private float _vibratoRate, _vibratoDepth, _vibratoDelay;
    private float _wobbleRate, _wobbleDepth;
    private float _tremoloRate, _tremoloDepth;
    private Adsr _envelope = Adsr.Default;
    /// <summary>
    /// Null means no filter stage. When set, _filterOnePole picks which of the two filter classes
    /// RenderOnce builds.
    /// </summary>
    private FilterMode? _filterMode;
    private bool _filterOnePole;
    private Curve _cutoff = Curve.Constant(1000);
    private float _q = 0.707f;
    private (Curve Frequency, float Q, float Gain)[] _formants = Array.Empty<(Curve, float, float)>();
    private float _drive;
    /// <summary>
    /// Zero means no crushing; Parse stores 1..16 only when the recipe has a "crush" object.
    /// </summary>
    private int _crushBits;
    private float _crushRate;
    private float _breath;
    private NoiseColor _breathColor = NoiseColor.Pink;
    private float _pluckDecay = 0.996f;
    private float _pluckBrightness = 0.6f;
    private int _repeatCount = 1;
    private float _repeatInterval;
    private float _repeatJitter;
    /// <summary>
    /// Pitch factors taken in turn by repeat number and reused from the start when they run out:
    /// with { 1, 1.5 } and three repeats the factors are 1, 1.5, 1.
    /// </summary>
    private float[] _repeatPitches = { 1f };
    private float _pitchJitter;
    private float _gainStep = 1f;
    private float _gainJitter;

    public float Start { get; private set; }

    public float Duration { get; private set; }

    /// <summary>When the last repeat ends, seconds from the start of the sound.</summary>
    public float End => Start + Duration + ((_repeatCount - 1) * _repeatInterval) + _repeatJitter;

    /// <summary>Noise has no phase to keep, so crossfades of it should keep power rather than amplitude.</summary>
    public bool IsNoise => _source == Source.Noise;

    /// <summary>
    /// Builds a layer from its JSON object. The where text is the path of the object inside the
    /// recipe and prefixes each error, so a nested field reports something like "x.repeat.pitch".
    /// </summary>
    public static Layer Parse(JsonElement json, string where)
    {
        // Has to come before the field reads: besides unknown keys it rejects anything that is not
        // an object, and property lookups on a non-object would throw an error without the field
        // path. A new field must be added to this list too.
        RecipeJson.CheckKeys(json, where, "wave", "start", "duration", "freq", "pulseWidth", "gain", "vibrato", "wobble",
            "tremolo", "envelope", "filter", "formants", "drive", "crush", "breath", "decay", "brightness", "repeat", "comment");
        var layer = new Layer
        {
            Start = RecipeJson.Number(json, "start", 0, where),
            Duration = RecipeJson.Positive(json, "duration", 0.5f, where),
        };
        if (layer.Start < 0)
        {
            throw new FormatException($"{where}.start must not be negative.");
        }

        // Curves given as plain lists are spread over this duration at parse time. They are not
        // stretched again if RenderInto is later called with a different duration.
        float d = layer.Duration;
        // A null fallback makes "wave" a required field.
        string wave = RecipeJson.Text(json, "wave", null, where);
        switch (wave)
        {
            case "sine": layer._waveform = Waveform.Sine; break;
            case "square": layer._waveform = Waveform.Square; break;
            case "saw": layer._waveform = Waveform.Saw; break;
            case "triangle": layer._waveform = Waveform.Triangle; break;
            case "white": layer._source = Source.Noise; layer._noise = NoiseColor.White; break;
            case "pink": layer._source = Source.Noise; layer._noise = NoiseColor.Pink; break;
            case "brown": layer._source = Source.Noise; layer._noise = NoiseColor.Brown; break;
            case "pluck": layer._source = Source.Pluck; break;
            default: throw new FormatException($"{where}.wave '{wave}' is not one of sine, square, saw, triangle, white, pink, brown, pluck.");
        }

        layer._frequency = RecipeJson.Curve(json, "freq", 440, true, d, where);
        layer._pulseWidth = RecipeJson.Curve(json, "pulseWidth", 0.5f, false, d, where);
        layer._gain = RecipeJson.Curve(json, "gain", 1, false, d, where);
        layer._drive = RecipeJson.Number(json, "drive", 0, where);
        layer._pluckDecay = RecipeJson.Number(json, "decay", 0.996f, where);
        layer._pluckBrightness = RecipeJson.Number(json, "brightness", 0.6f, where);

        // Without this object the depth stays 0 and the effect is skipped. An empty object
        // switches it on with the defaults given here; wobble and tremolo work the same way.
        if (RecipeJson.Has(json, "vibrato", out var vibrato))
        {
            string w = where + ".vibrato";
            RecipeJson.CheckKeys(vibrato, w, "rate", "depth", "delay");
            layer._vibratoRate = RecipeJson.Number(vibrato, "rate", 5, w);
            layer._vibratoDepth = RecipeJson.Number(vibrato, "depth", 0.01f, w);
            layer._vibratoDelay = RecipeJson.Number(vibrato, "delay", 0, w);
        }

        if (RecipeJson.Has(json, "wobble", out var wobble))
        {
            string w = where + ".wobble";
            RecipeJson.CheckKeys(wobble, w, "rate", "depth");
            layer._wobbleRate = RecipeJson.Positive(wobble, "rate", 20, w);
            layer._wobbleDepth = RecipeJson.Number(wobble, "depth", 0.1f, w);
        }

        if (RecipeJson.Has(json, "tremolo", out var tremolo))
        {
            string w = where + ".tremolo";
            RecipeJson.CheckKeys(tremolo, w, "rate", "depth");
            layer._tremoloRate = RecipeJson.Number(tremolo, "rate", 8, w);
            layer._tremoloDepth = Math.Clamp(RecipeJson.Number(tremolo, "depth", 0.5f, w), 0, 1);
        }

        if (RecipeJson.Has(json, "envelope", out var envelope))
        {
            string w = where + ".envelope";
            RecipeJson.CheckKeys(envelope, w, "attack", "decay", "sustain", "release");
            // Attack is held to at least half a millisecond, so a recipe asking for 0 still gets a
            // short rise instead of a step.
            layer._envelope = new Adsr(
                Math.Max(RecipeJson.Number(envelope, "attack", 0.005f, w), 0.0005f),
                Math.Max(RecipeJson.Number(envelope, "decay", 0.05f, w), 0),
                Math.Clamp(RecipeJson.Number(envelope, "sustain", 1, w), 0, 1),
                Math.Max(RecipeJson.Number(envelope, "release", 0.02f, w), 0));
        }

        if (RecipeJson.Has(json, "filter", out var filter))
        {
            string w = where + ".filter";
            RecipeJson.CheckKeys(filter, w, "type", "cutoff", "q");
            // The type is required once a filter object exists, while cutoff and q have defaults.
            string type = RecipeJson.Text(filter, "type", null, w);
            (layer._filterMode, layer._filterOnePole) = type switch
            {
                "lowpass" => (FilterMode.LowPass, false),
                "highpass" => (FilterMode.HighPass, false),
                "bandpass" => (FilterMode.BandPass, false),
                "onepole-lowpass" => (FilterMode.LowPass, true),
                "onepole-highpass" => (FilterMode.HighPass, true),
                _ => throw new FormatException($"{w}.type '{type}' is not one of lowpass, highpass, bandpass, onepole-lowpass, onepole-highpass."),
            };
            layer._cutoff = RecipeJson.Curve(filter, "cutoff", 1000, true, d, w);
            layer._q = RecipeJson.Positive(filter, "q", 0.707f, w);
        }

        if (RecipeJson.Has(json, "formants", out var formants))
        {
            if (formants.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"{where}.formants must be a list.");
            }

            var list = new List<(Curve, float, float)>();
            int i = 0;
            foreach (var formant in formants.EnumerateArray())
            {
                // The counter goes into the path, so an error in the second entry names
                // formants[1].
                string w = $"{where}.formants[{i++}]";
                RecipeJson.CheckKeys(formant, w, "freq", "q", "gain");
                list.Add((RecipeJson.Curve(formant, "freq", 500, true, d, w), RecipeJson.Positive(formant, "q", 5, w),
                    RecipeJson.Number(formant, "gain", 1, w)));
            }

            layer._formants = list.ToArray();
        }

        if (RecipeJson.Has(json, "crush", out var crush))
        {
            string w = where + ".crush";
            RecipeJson.CheckKeys(crush, w, "bits", "rate");
            // The cast drops any fraction after clamping, so 7.9 gives 7 bits. The rate defaults
            // to the full sample rate, which leaves only the level rounding audible.
            layer._crushBits = (int)Math.Clamp(RecipeJson.Number(crush, "bits", 8, w), 1, 16);
            layer._crushRate = Math.Clamp(RecipeJson.Number(crush, "rate", AudioClip.SampleRate, w), 100, AudioClip.SampleRate);
        }

        if (RecipeJson.Has(json, "breath", out var breath))
        {
            string w = where + ".breath";
            RecipeJson.CheckKeys(breath, w, "amount", "color");
            layer._breath = RecipeJson.Number(breath, "amount", 0.1f, w);
            layer._breathColor = RecipeJson.Text(breath, "color", "pink", w) switch
            {
                "white" => NoiseColor.White,
                "pink" => NoiseColor.Pink,
                "brown" => NoiseColor.Brown,
                var other => throw new FormatException($"{w}.color '{other}' is not one of white, pink, brown."),
            };
        }

        if (RecipeJson.Has(json, "repeat", out var repeat))
        {
            string w = where + ".repeat";
            RecipeJson.CheckKeys(repeat, w, "count", "interval", "jitter", "pitch", "pitchJitter", "gainStep", "gainJitter");
            layer._repeatCount = (int)Math.Clamp(RecipeJson.Number(repeat, "count", 1, w), 1, 1000);
            // The default interval is the layer's own duration, which places repeats end to end. A
            // smaller value overlaps them, and 0 stacks them at one time.
            layer._repeatInterval = Math.Max(RecipeJson.Number(repeat, "interval", d, w), 0);
            layer._repeatJitter = Math.Max(RecipeJson.Number(repeat, "jitter", 0, w), 0);
            layer._pitchJitter = Math.Max(RecipeJson.Number(repeat, "pitchJitter", 0, w), 0);
            layer._gainStep = RecipeJson.Number(repeat, "gainStep", 1, w);
            layer._gainJitter = Math.Clamp(RecipeJson.Number(repeat, "gainJitter", 0, w), 0, 1);
            if (RecipeJson.Has(repeat, "pitch", out var pitches))
            {
                if (pitches.ValueKind != JsonValueKind.Array || pitches.GetArrayLength() == 0)
                {
                    throw new FormatException($"{w}.pitch must be a non-empty list of factors.");
                }

                // ToArray runs the selector at once, so a non-number in the list fails during
                // parsing and not at the first render.
                layer._repeatPitches = pitches.EnumerateArray().Select(p => p.ValueKind == JsonValueKind.Number
                    ? p.GetSingle()
                    : throw new FormatException($"{w}.pitch must hold numbers.")).ToArray();
            }
        }

        return layer;
    }

    /// <summary>Adds every repeat of this layer into <paramref name="buffer"/> (samples past its end are dropped).</summary>
    /// <param name="duration">Seconds each repeat lasts, when not the layer's own duration.</param>
    public void RenderInto(float[] buffer, SynthRandom random, float? duration = null)
    {
        // Running level, multiplied by _gainStep after each repeat: a step of 0.5 gives 1, 0.5,
        // 0.25. The jitter below is applied to a copy, so it does not build up.
        float gain = 1f;
        for (int r = 0; r < _repeatCount; r++)
        {
            // Each repeat takes its draws in a fixed order (start, pitch, level, seed), even when
            // a jitter is 0. Reordering or skipping a draw changes the sound a given seed
            // produces. Jitter only delays: with interval 0.1 and jitter 0.02, repeat 2 starts 0.2
            // to 0.22 s after Start.
            float offset = Start + (r * _repeatInterval) + (_repeatJitter * (float)random.NextDouble());
            float pitch = _repeatPitches[r % _repeatPitches.Length] * (1 + (_pitchJitter * random.NextSigned()));
            float g = gain * (1 - (_gainJitter * (float)random.NextDouble()));
            // A repeat gets its own generator, seeded by one draw, so however many values its
            // noise or wobble consume, the choices for later repeats stay the same.
            RenderOnce(buffer, (int)(offset * AudioClip.SampleRate), duration ?? Duration, pitch, g,
                new SynthRandom((long)(random.NextDouble() * long.MaxValue)));
            gain *= _gainStep;
        }
    }

    /// <summary>
    /// Renders one repeat and adds it to the buffer from startSample on. Pitch scales the source
    /// frequency, or the filters for noise; level is the repeat's gain.
    /// </summary>
    private void RenderOnce(float[] buffer, int startSample, float duration, float pitch, float level, SynthRandom random)
    {
        const float dt = 1f / AudioClip.SampleRate;
        int count = (int)(duration * AudioClip.SampleRate);
        // The phase is random, so repeats or stacked layers do not all begin at the same point of
        // the wave. The noise, breath and wobble that follow share this one generator, so their
        // draws interleave.
        var oscillator = new Oscillator(_waveform, random.NextDouble());
        var noise = new NoiseGenerator(_noise, random);
        var breath = new NoiseGenerator(_breathColor, random);
        // The whole string is computed before the loop from the first frequency value, so a
        // frequency curve, vibrato and wobble have no effect on a pluck. Render uses the same
        // length formula as count, which keeps pluck[i] in range.
        float[]? pluck = _source == Source.Pluck
            ? KarplusStrong.Render(_frequency.First * pitch, duration, _pluckDecay, _pluckBrightness, random)
            : null;
        var svf = _filterMode is { } mode && !_filterOnePole ? new StateVariableFilter(mode, _cutoff.First, _q) : null;
        var onePole = _filterMode is { } m && _filterOnePole ? new OnePoleFilter(m == FilterMode.HighPass, _cutoff.First) : null;
        var formants = Array.ConvertAll(_formants, f => new StateVariableFilter(FilterMode.BandPass, f.Frequency.First, f.Q));
        // Time at which the release may begin and still fit in the duration: 0.5 s with a 0.02 s
        // release gives 0.48. A release longer than the sound gives 0 instead of a negative time.
        float gate = Math.Max(duration - _envelope.Release, 0);
        float wobble = 0, wobbleTarget = 0;
        // Samples between new wobble targets. The fallback avoids dividing by a zero rate.
        int wobblePeriod = _wobbleRate > 0 ? Math.Max(1, (int)(AudioClip.SampleRate / _wobbleRate)) : int.MaxValue;
        float held = 0;
        // Gap between output levels across the −1..1 range: 8 bits give 2 / 256 = 0.0078125, 1 bit
        // gives 1.
        float crushStep = _crushBits > 0 ? 2f / (1 << _crushBits) : 0;
        // Starts full so that the first sample is captured; from 0, a low rate would output the
        // initial 0 until the phase first filled up.
        float crushPhase = 1;
        float vibratoPhase = 0, tremoloPhase = 0;

        // Noise has no pitch, so a repeat's pitch factor moves its filters instead.
        float filterScale = _source == Source.Noise ? pitch : 1;

        for (int i = 0; i < count; i++)
        {
            int index = startSample + i;
            // The index only grows, so nothing after this point could land in the buffer.
            if (index >= buffer.Length)
            {
                break;
            }

            float t = i * dt;
            float s;
            switch (_source)
            {
                case Source.Pluck:
                    s = pluck![i];
                    break;
                case Source.Noise:
                    s = noise.Next();
                    break;
                default:
                {
                    float frequency = _frequency.Evaluate(t) * pitch;
                    // The phase stands still until the delay has passed, so the sine begins at 0,
                    // and the depth then fades in over 0.15 s. Together these avoid a jump in
                    // pitch when vibrato enters.
                    if (_vibratoDepth != 0 && t >= _vibratoDelay)
                    {
                        float ramp = Math.Min(1, (t - _vibratoDelay) / 0.15f);
                        frequency *= 1 + (_vibratoDepth * ramp * MathF.Sin(vibratoPhase));
                        vibratoPhase += 2 * MathF.PI * _vibratoRate * dt;
                    }

                    if (_wobbleDepth != 0)
                    {
                        if (i % wobblePeriod == 0)
                        {
                            wobbleTarget = random.NextSigned();
                        }

                        // Glides toward the target instead of jumping. Closing 4 / wobblePeriod of
                        // the gap per sample covers about 98% of it before the next target; the
                        // cap at 1 prevents overshoot when a period is shorter than four samples.
                        wobble += (wobbleTarget - wobble) * Math.Min(1, 4f / wobblePeriod);
                        frequency *= 1 + (_wobbleDepth * wobble);
                    }

                    s = oscillator.Next(frequency, _pulseWidth.Evaluate(t));
                    break;
                }
            }

            // Added ahead of the filter and formants, so they colour the breath along with the
            // source.
            if (_breath != 0)
            {
                s += _breath * breath.Next();
            }

            // Filter settings are refreshed on every eighth sample to save curve and coefficient
            // work. Sample 0 is included, which matters because the filters were constructed
            // without filterScale.
            if ((i & 7) == 0)
            {
                svf?.Set(_cutoff.Evaluate(t) * filterScale, _q);
                onePole?.SetCutoff(_cutoff.Evaluate(t) * filterScale);
                for (int f = 0; f < formants.Length; f++)
                {
                    formants[f].Set(_formants[f].Frequency.Evaluate(t) * filterScale, _formants[f].Q);
                }
            }

            if (svf != null)
            {
                s = svf.Process(s);
            }
            else if (onePole != null)
            {
                s = onePole.Process(s);
            }

            if (formants.Length > 0)
            {
                // The formants run side by side on the same input, and their weighted sum replaces
                // the signal, so none of the unfiltered sound remains.
                float sum = 0;
                for (int f = 0; f < formants.Length; f++)
                {
                    sum += formants[f].Process(s) * _formants[f].Gain;
                }

                s = sum;
            }

            if (_drive > 0)
            {
                // Dividing by tanh(1 + drive) keeps an input of 1 at 1 while quieter parts rise:
                // with drive 1, an input of 0.1 comes out at about 0.205.
                s = MathF.Tanh(s * (1 + _drive)) / MathF.Tanh(1 + _drive);
            }

            if (_crushBits > 0)
            {
                // Captures a new value each time the phase reaches 1 and repeats it in between. At
                // a quarter of the sample rate, one value is held for four samples.
                crushPhase += _crushRate / AudioClip.SampleRate;
                if (crushPhase >= 1)
                {
                    crushPhase -= 1;
                    held = MathF.Round(s / crushStep) * crushStep;
                }

                s = held;
            }

            // Applied after drive and crush, so the envelope changes loudness only, not the amount
            // of distortion, and fades are not rounded to crush steps.
            float amplitude = _envelope.Level(t, gate) * _gain.Evaluate(t) * level;
            if (_tremoloDepth > 0)
            {
                // Maps the sine to 0..1 and only ever lowers the level: depth 0.5 swings between 1
                // and 0.5, starting at 0.75.
                amplitude *= 1 - (_tremoloDepth * 0.5f * (1 + MathF.Sin(tremoloPhase)));
                tremoloPhase += 2 * MathF.PI * _tremoloRate * dt;
            }

            // Adds rather than assigns, since repeats and other layers may already have written
            // here.
            buffer[index] += s * amplitude;
        }
    }
}
