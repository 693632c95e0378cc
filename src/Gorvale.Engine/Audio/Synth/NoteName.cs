/*
 * Converts a note name to a frequency by counting semitones from C, adding accidentals and octave,
 * and scaling from A4. It returns false with frequency 0 on bad text.
 */
using System.Globalization;

namespace Gorvale.Engine.Audio.Synth;

/// <summary>Note names such as "D4", "F#3", "Bb5" (A4 = 440 Hz, octaves change at C).</summary>
public static class NoteName
{
    public static bool TryParse(string text, out float frequency)
    {
        frequency = 0;
        if (text.Length < 2)
        {
            return false;
        }

        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return false;
        }

        int pos = 1;
        // Accidentals stack, and may cross an octave: "Cb4" equals "B3".
        while (pos < text.Length && (text[pos] == '#' || text[pos] == 'b'))
        {
            semitone += text[pos] == '#' ? 1 : -1;
            pos++;
        }

        // Also rejects a missing octave, as in "C#".
        if (!int.TryParse(text.AsSpan(pos), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)
            || octave < -1 || octave > 9)
        {
            return false;
        }

        // "A4" gives 12 * 5 + 9 = 69, hence exactly 440.
        int midi = (12 * (octave + 1)) + semitone;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }
}
