/*
 * Lists the four basic wave shapes a synthesised sound can name.
 */
namespace Gorvale.Engine.Audio.Synth;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}
