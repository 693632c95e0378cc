/*
 * Draws one random value per call and, depending on the colour, returns it as is or passes it
 * through filters whose state lives in the fields. Each stream therefore needs its own instance,
 * though several may share a SynthRandom.
 */
namespace Gorvale.Engine.Audio.Synth;

/// <summary>Seeded white, pink (−3 dB/octave) or brown (−6 dB/octave) noise, about −1..1.</summary>
public sealed class NoiseGenerator
{
    private readonly NoiseColor _color;
    private readonly SynthRandom _random;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;
    private float _brown;

    public NoiseGenerator(NoiseColor color, SynthRandom random)
    {
        _color = color;
        _random = random;
    }

    public float Next()
    {
        float white = _random.NextSigned();
        switch (_color)
        {
            case NoiseColor.Pink:
            {
                // Kellet's economy of first-order sections.
                _b0 = (0.99886f * _b0) + (white * 0.0555179f);
                _b1 = (0.99332f * _b1) + (white * 0.0750759f);
                _b2 = (0.96900f * _b2) + (white * 0.1538520f);
                _b3 = (0.86650f * _b3) + (white * 0.3104856f);
                _b4 = (0.55000f * _b4) + (white * 0.5329522f);
                _b5 = (-0.7616f * _b5) - (white * 0.0168980f);
                float pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + (white * 0.5362f);
                // Stored after the sum, so this term adds the previous call's white value.
                _b6 = white * 0.115926f;
                return pink * 0.11f;
            }

            case NoiseColor.Brown:
                // The division leaks a little each step, so for input within −1..1 the sum stays
                // within −1..1 instead of drifting off.
                _brown = (_brown + (0.02f * white)) / 1.02f;
                return _brown * 3.5f;
            default:
                return white;
        }
    }
}
