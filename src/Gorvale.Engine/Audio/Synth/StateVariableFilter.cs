namespace Gorvale.Engine.Audio.Synth;

/// <summary>
/// Trapezoidal state-variable filter: stable at any cutoff, so it can sweep every sample.
/// Band-pass is normalised to unit gain at the centre.
/// </summary>
public sealed class StateVariableFilter
{
    private readonly FilterMode _mode;
    private float _ic1, _ic2;
    private float _a1, _a2, _a3, _k;

    public StateVariableFilter(FilterMode mode, float cutoff, float q)
    {
        _mode = mode;
        Set(cutoff, q);
    }

    /// <param name="cutoff">Hz.</param>
    /// <param name="q">Resonance; 0.707 is flat.</param>
    public void Set(float cutoff, float q)
    {
        float fc = Math.Clamp(cutoff, 10f, AudioClip.SampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / AudioClip.SampleRate);
        _k = 1f / Math.Max(q, 0.05f);
        _a1 = 1f / (1f + (g * (g + _k)));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Process(float input)
    {
        float v3 = input - _ic2;
        float v1 = (_a1 * _ic1) + (_a2 * v3);
        float v2 = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2 * v1) - _ic1;
        _ic2 = (2 * v2) - _ic2;
        return _mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.HighPass => input - (_k * v1) - v2,
            _ => _k * v1,
        };
    }
}
