/*
 * Names the responses a StateVariableFilter can be built with.
 */
namespace Gorvale.Engine.Audio.Synth;

public enum FilterMode
{
    LowPass,
    HighPass,
    BandPass,
}
