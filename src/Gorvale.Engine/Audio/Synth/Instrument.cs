/*
 * Turns an instrument's JSON settings into notes mixed into a caller's sample buffer. Parse checks
 * the keys and fills the settings, which stay fixed from then on; Render scales the gain by
 * velocity and passes the note to the renderer for its kind. Each renderer makes new oscillators
 * and filters, so no filter state leaks from one note into the next, and writes through Add, which
 * sums overlapping notes. A note may sound longer than it is held, because ring and release run on
 * past that time.
 */
using System.Text.Json;

namespace Gorvale.Engine.Audio.Synth;

/// <summary>A song voice built from the synth's primitives; renders one note at a time.</summary>
internal sealed class Instrument
{
    private enum Kind
    {
        Lute,
        Recorder,
        Tabor,
        Drone,
    }

    private Kind _kind;
    /// <summary>
    /// Parse overwrites every setting and carries its own copy of these defaults, so a default
    /// changed here must be changed there too. Gain applies to every kind; brightness and ring
    /// shape only the lute, breath and vibrato the recorder, and cutoff the drone.
    /// </summary>
    private float _gain = 0.5f;
    private float _brightness = 0.55f;
    private float _ring = 1.4f;
    private float _breath = 0.06f;
    private float _vibrato = 0.006f;
    private float _cutoff = 900f;

    public static Instrument Parse(JsonElement json, string where)
    {
        RecipeJson.CheckKeys(json, where, "type", "gain", "brightness", "ring", "breath", "vibrato", "cutoff", "comment");
        var instrument = new Instrument();
        string type = RecipeJson.Text(json, "type", null, where);
        // An unknown type throws FormatException, one of the exceptions SoundBank.Load treats as a
        // broken recipe.
        instrument._kind = type switch
        {
            "lute" => Kind.Lute,
            "recorder" => Kind.Recorder,
            "tabor" => Kind.Tabor,
            "drone" => Kind.Drone,
            _ => throw new FormatException($"{where}.type '{type}' is not one of lute, recorder, tabor, drone."),
        };
        instrument._gain = RecipeJson.Number(json, "gain", 0.5f, where);
        instrument._brightness = RecipeJson.Number(json, "brightness", 0.55f, where);
        instrument._ring = RecipeJson.Positive(json, "ring", 1.4f, where);
        instrument._breath = RecipeJson.Number(json, "breath", 0.06f, where);
        instrument._vibrato = RecipeJson.Number(json, "vibrato", 0.006f, where);
        instrument._cutoff = RecipeJson.Positive(json, "cutoff", 900f, where);
        return instrument;
    }

    /// <summary>Drum hits may be named instead of pitched.</summary>
    public bool AcceptsHitName(string token) => _kind == Kind.Tabor && token is "x" or "o" or "t";

    /// <param name="frequency">Hz; for the tabor 0 means a named hit (<paramref name="hit"/>).</param>
    /// <param name="seconds">How long the note is held.</param>
    public void Render(float[] buffer, int start, float frequency, char hit, float seconds, float velocity, SynthRandom random)
    {
        // Nothing limits the sum here: a gain of 0.5 at velocity 0.8 gives 0.4, and overlapping
        // notes can add up past 1.
        float level = _gain * velocity;
        switch (_kind)
        {
            case Kind.Lute:
                RenderLute(buffer, start, frequency, seconds, level, random);
                break;
            case Kind.Recorder:
                RenderRecorder(buffer, start, frequency, seconds, level, random);
                break;
            case Kind.Tabor:
                RenderTabor(buffer, start, frequency, hit, level, random);
                break;
            // Drone is the only kind left, so a new kind without its own case would sound as a
            // drone.
            default:
                RenderDrone(buffer, start, frequency, seconds, level, random);
                break;
        }
    }

    /// <summary>
    /// The unsigned comparison covers both ends, since a negative index becomes a huge number.
    /// Tails that run past the buffer are dropped rather than throwing.
    /// </summary>
    private static void Add(float[] buffer, int index, float value)
    {
        if ((uint)index < (uint)buffer.Length)
        {
            buffer[index] += value;
        }
    }

    private void RenderLute(float[] buffer, int start, float frequency, float seconds, float level, SynthRandom random)
    {
        // Gut strings: darker and shorter-lived as the pitch rises.
        float ring = Math.Max(seconds, _ring);
        // At 440 Hz this gives about 0.99797, against 0.99838 at 100 Hz.
        float decay = 0.9985f - (frequency * 0.0000012f);
        var body = new StateVariableFilter(FilterMode.BandPass, 420, 1.2f);
        var air = new OnePoleFilter(false, 3500);
        var pluck = KarplusStrong.Render(frequency, ring, decay, _brightness, random);
        int fade = (int)(0.12f * AudioClip.SampleRate);
        for (int i = 0; i < pluck.Length; i++)
        {
            float s = air.Process(pluck[i]);
            s += 0.35f * body.Process(s);
            // The last 0.12 s falls in a straight line towards zero, so a string still ringing
            // does not end in a click.
            float tail = i > pluck.Length - fade ? (pluck.Length - i) / (float)fade : 1;
            Add(buffer, start + i, s * level * tail);
        }
    }

    private void RenderRecorder(float[] buffer, int start, float frequency, float seconds, float level, SynthRandom random)
    {
        const float dt = 1f / AudioClip.SampleRate;
        // A note shorter than the attack releases from the level it had reached: held for 0.02 s,
        // it peaks near 0.57.
        var envelope = new Adsr(0.035f, 0.08f, 0.85f, 0.07f);
        // The loop must outlast the hold by the release time, or the fade would be cut off; a 1 s
        // note takes 1.07 s.
        int count = (int)((seconds + envelope.Release) * AudioClip.SampleRate);
        var fundamental = new Oscillator(Waveform.Sine);
        var second = new Oscillator(Waveform.Sine);
        var third = new Oscillator(Waveform.Sine);
        var noise = new NoiseGenerator(NoiseColor.White, random);
        var breathBand = new StateVariableFilter(FilterMode.BandPass, frequency * 2.5f, 1.5f);
        var lowPass = new OnePoleFilter(false, 5000);
        float vibratoPhase = random.Range(0, 6.28f);
        for (int i = 0; i < count; i++)
        {
            float t = i * dt;
            // Vibrato waits 0.2 s, then deepens over 0.3 s, so short notes stay steady. At 0.35 s
            // it is at half depth, a swing of 0.3% with the default 0.006.
            float vibratoAmount = t < 0.2f ? 0 : Math.Min(1, (t - 0.2f) / 0.3f) * _vibrato;
            float f = frequency * (1 + (vibratoAmount * MathF.Sin(vibratoPhase)));
            vibratoPhase += 2 * MathF.PI * 5.2f * dt;
            float tone = fundamental.Next(f) + (0.18f * second.Next(2 * f)) + (0.06f * third.Next(3 * f));
            // A puff of air at the start of every note, then a steady hiss.
            float chiff = t < 0.04f ? 1 - (t / 0.04f) : 0;
            // With the default breath, the noise level starts at 0.31 and settles at 0.06 once the
            // puff ends at 0.04 s.
            float air = breathBand.Process(noise.Next()) * (_breath + (0.25f * chiff));
            float s = lowPass.Process(tone + (air * 4));
            Add(buffer, start + i, s * envelope.Level(t, seconds) * level);
        }
    }

    private void RenderTabor(float[] buffer, int start, float frequency, char hit, float level, SynthRandom random)
    {
        const float dt = 1f / AudioClip.SampleRate;
        // A given pitch wins over the hit's own, but the hit still sets the balance of skin and
        // snare below: 't' is mostly rattle, 'o' mostly skin.
        float pitch = frequency > 0 ? frequency : hit == 'o' ? 85f : 120f;
        float skin = hit == 't' ? 0.15f : 1f;
        float snare = hit == 't' ? 0.5f : hit == 'o' ? 0.15f : 0.3f;
        // The length is fixed, so how long the note is held has no effect on a drum.
        int count = (int)(0.45f * AudioClip.SampleRate);
        var thump = new Oscillator(Waveform.Sine);
        var noise = new NoiseGenerator(NoiseColor.White, random);
        var rattle = new StateVariableFilter(FilterMode.HighPass, 2200, 0.9f);
        var slap = new StateVariableFilter(FilterMode.BandPass, 900, 1.1f);
        for (int i = 0; i < count; i++)
        {
            float t = i * dt;
            // The pitch drops quickly after the strike: a 120 Hz hit starts at 276 Hz and is down
            // to about 177 Hz after 12 ms.
            float f = pitch * (1 + (1.3f * MathF.Exp(-t / 0.012f)));
            float body = thump.Next(f) * MathF.Exp(-t / 0.16f) * skin;
            // One noise sample feeds both filters, so rattle and slap come from the same burst.
            float n = noise.Next();
            float buzz = rattle.Process(n) * MathF.Exp(-t / 0.07f) * snare;
            float hitNoise = slap.Process(n) * MathF.Exp(-t / 0.015f) * 0.8f;
            Add(buffer, start + i, (body + buzz + hitNoise) * level);
        }
    }

    private void RenderDrone(float[] buffer, int start, float frequency, float seconds, float level, SynthRandom random)
    {
        const float dt = 1f / AudioClip.SampleRate;
        var envelope = new Adsr(0.25f, 0.1f, 1f, 0.3f);
        int count = (int)((seconds + envelope.Release) * AudioClip.SampleRate);
        var a = new Oscillator(Waveform.Saw, random.NextDouble());
        var b = new Oscillator(Waveform.Saw, random.NextDouble());
        var reed = new StateVariableFilter(FilterMode.LowPass, _cutoff, 1.4f);
        for (int i = 0; i < count; i++)
        {
            float t = i * dt;
            // The two saws sit 0.3% apart and beat slowly against each other: at 200 Hz they run
            // at 199.7 and 200.3 Hz, one beat every 1.7 s or so. Halving the sum keeps the pair at
            // the level of one.
            float s = (a.Next(frequency * 0.9985f) + b.Next(frequency * 1.0015f)) * 0.5f;
            Add(buffer, start + i, reed.Process(s) * envelope.Level(t, seconds) * level);
        }
    }
}
