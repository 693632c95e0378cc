/*
 * Selects how NoiseGenerator shapes its white input, if at all.
 */
namespace Gorvale.Engine.Audio.Synth;

public enum NoiseColor
{
    White,
    Pink,
    Brown,
}
