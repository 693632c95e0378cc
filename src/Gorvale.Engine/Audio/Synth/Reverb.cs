namespace Gorvale.Engine.Audio.Synth;

/// <summary>Small room: parallel damped feedback combs into series all-passes.</summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356 };
    private static readonly int[] AllPassLengths = { 556, 441 };

    private readonly float[][] _combs;
    private readonly float[] _combStore;
    private readonly int[] _combIndex;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassIndex;
    private readonly float _feedback;
    private readonly float _damp;
    private readonly float _mix;

    /// <param name="room">0..1: longer tail as it grows.</param>
    /// <param name="damp">0..1: how fast the treble dies in the tail.</param>
    /// <param name="mix">0..1: wet share of the output.</param>
    public Reverb(float room, float damp, float mix)
    {
        _feedback = 0.7f + (0.28f * Math.Clamp(room, 0f, 1f));
        _damp = Math.Clamp(damp, 0f, 0.95f);
        _mix = Math.Clamp(mix, 0f, 1f);
        _combs = Array.ConvertAll(CombLengths, n => new float[n]);
        _combStore = new float[CombLengths.Length];
        _combIndex = new int[CombLengths.Length];
        _allPasses = Array.ConvertAll(AllPassLengths, n => new float[n]);
        _allPassIndex = new int[AllPassLengths.Length];
    }

    public float Process(float input)
    {
        float wet = 0;
        float feed = input * 0.25f;
        for (int c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            int i = _combIndex[c];
            float output = line[i];
            _combStore[c] = (output * (1 - _damp)) + (_combStore[c] * _damp);
            line[i] = feed + (_combStore[c] * _feedback);
            _combIndex[c] = i + 1 == line.Length ? 0 : i + 1;
            wet += output;
        }

        for (int a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            int i = _allPassIndex[a];
            float buffered = line[i];
            line[i] = wet + (buffered * 0.5f);
            wet = buffered - wet;
            _allPassIndex[a] = i + 1 == line.Length ? 0 : i + 1;
        }

        return (input * (1 - _mix)) + (wet * _mix);
    }

    /// <summary>Applies in place. A loop is run through twice so its tail feeds its own start.</summary>
    public void ProcessBuffer(float[] buffer, bool loop)
    {
        if (loop)
        {
            for (int i = 0; i < buffer.Length; i++)
            {
                Process(buffer[i]);
            }
        }

        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Process(buffer[i]);
        }
    }
}
