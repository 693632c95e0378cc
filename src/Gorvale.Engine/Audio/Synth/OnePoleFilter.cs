/*
 * Moves a stored state part of the way toward each input; that state is the low-pass output, and
 * the input minus it is the high-pass.
 */
namespace Gorvale.Engine.Audio.Synth;

/// <summary>Gentle 6 dB/octave low- or high-pass.</summary>
public sealed class OnePoleFilter
{
    private readonly bool _highPass;
    private float _state;
    private float _coefficient;

    public OnePoleFilter(bool highPass, float cutoff)
    {
        _highPass = highPass;
        SetCutoff(cutoff);
    }

    /// <param name="cutoff">Hz.</param>
    public void SetCutoff(float cutoff)
    {
        // Keeps the cutoff above zero and just under half the sample rate; SetCutoff leaves the
        // state alone, so sweeps stay continuous.
        float fc = Math.Clamp(cutoff, 1f, AudioClip.SampleRate * 0.49f);
        _coefficient = 1f - MathF.Exp(-2f * MathF.PI * fc / AudioClip.SampleRate);
    }

    public float Process(float input)
    {
        _state += _coefficient * (input - _state);
        return _highPass ? input - _state : _state;
    }
}
