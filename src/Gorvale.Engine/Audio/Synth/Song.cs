/*
 * Parses a note-based song and renders it to one looping buffer. Parse reads instruments, then
 * patterns, then sections, since each step looks up names from the one before, and works out
 * Length from the tempo. Render walks the sections on a running clock, has each voice's instrument
 * add its notes to a buffer with room for the tail, and passes that to Wrap. PatternBeats serves
 * both Parse and Render, which keeps Length in step with the time the notes really take.
 */
using System.Globalization;
using System.Text.Json;

namespace Gorvale.Engine.Audio.Synth;

/// <summary>
/// A tiny sequencer: instruments, named patterns of notes per instrument, and sections
/// that play patterns in order. Rendered as a seamless loop: what rings past the end
/// is wrapped onto the start.
/// </summary>
internal sealed class Song
{
    /// <summary>
    /// Names match case-sensitively. If a name occurs twice in the JSON, the later entry replaces
    /// the earlier one.
    /// </summary>
    private readonly Dictionary<string, Instrument> _instruments = new(StringComparer.Ordinal);
    /// <summary>
    /// Pattern name, then instrument name, then that voice's notes in playing order.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, List<Note>>> _patterns = new(StringComparer.Ordinal);
    private readonly List<(string Pattern, int Repeat, int Transpose)> _sections = new();
    private float _tempo;
    /// <summary>
    /// Largest shift of a note's start, in seconds, either way.
    /// </summary>
    private float _humanize;

    /// <summary>Length of one pass, seconds.</summary>
    public float Length { get; private set; }

    public static Song Parse(JsonElement json, string where)
    {
        RecipeJson.CheckKeys(json, where, "tempo", "humanize", "instruments", "patterns", "sections", "comment");
        var song = new Song
        {
            _tempo = RecipeJson.Positive(json, "tempo", 100, where),
            _humanize = RecipeJson.Number(json, "humanize", 0.004f, where),
        };

        if (!RecipeJson.Has(json, "instruments", out var instruments) || instruments.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where}.instruments must be an object of instruments.");
        }

        foreach (var property in instruments.EnumerateObject())
        {
            song._instruments[property.Name] = Instrument.Parse(property.Value, $"{where}.instruments.{property.Name}");
        }

        if (!RecipeJson.Has(json, "patterns", out var patterns) || patterns.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where}.patterns must be an object of patterns.");
        }

        foreach (var pattern in patterns.EnumerateObject())
        {
            string w = $"{where}.patterns.{pattern.Name}";
            if (pattern.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"{w} must map instruments to notes.");
            }

            var voices = new Dictionary<string, List<Note>>(StringComparer.Ordinal);
            foreach (var voice in pattern.Value.EnumerateObject())
            {
                // Notes can only be parsed with the instrument at hand, because it decides which
                // tokens are drum hits.
                if (!song._instruments.TryGetValue(voice.Name, out var instrument))
                {
                    throw new FormatException($"{w}: no instrument named '{voice.Name}'.");
                }

                if (voice.Value.ValueKind != JsonValueKind.String)
                {
                    throw new FormatException($"{w}.{voice.Name} must be text.");
                }

                voices[voice.Name] = ParseNotes(voice.Value.GetString()!, instrument, $"{w}.{voice.Name}");
            }

            song._patterns[pattern.Name] = voices;
        }

        if (!RecipeJson.Has(json, "sections", out var sections) || sections.ValueKind != JsonValueKind.Array
            || sections.GetArrayLength() == 0)
        {
            throw new FormatException($"{where}.sections must be a non-empty list.");
        }

        int index = 0;
        float beats = 0;
        foreach (var section in sections.EnumerateArray())
        {
            string w = $"{where}.sections[{index++}]";
            string name;
            int repeat = 1, transpose = 0;
            // A bare string is short for an object with only a pattern: played once, not
            // transposed.
            if (section.ValueKind == JsonValueKind.String)
            {
                name = section.GetString()!;
            }
            else
            {
                RecipeJson.CheckKeys(section, w, "pattern", "repeat", "transpose");
                name = RecipeJson.Text(section, "pattern", null, w);
                // The cast drops the fraction, so 2.7 plays the pattern twice.
                repeat = (int)RecipeJson.Positive(section, "repeat", 1, w);
                transpose = (int)RecipeJson.Number(section, "transpose", 0, w);
            }

            if (!song._patterns.TryGetValue(name, out var voices))
            {
                throw new FormatException($"{w}: no pattern named '{name}'.");
            }

            song._sections.Add((name, repeat, transpose));
            beats += PatternBeats(voices) * repeat;
        }

        // For example, 16 beats at tempo 120 last 16 * 60 / 120 = 8 s.
        song.Length = beats * 60f / song._tempo;
        return song;
    }

    /// <summary>Renders one pass, <see cref="Length"/> seconds long, whose end flows into its start.</summary>
    public float[] Render(SynthRandom random)
    {
        float beat = 60f / _tempo;
        int length = (int)(Length * AudioClip.SampleRate);
        // Six spare seconds catch notes still ringing when the pass ends; Wrap later folds them
        // onto the start.
        var buffer = new float[length + (6 * AudioClip.SampleRate)];
        float time = 0;
        foreach (var (name, repeat, transpose) in _sections)
        {
            var voices = _patterns[name];
            float beats = PatternBeats(voices);
            for (int r = 0; r < repeat; r++)
            {
                foreach (var (instrumentName, notes) in voices)
                {
                    var instrument = _instruments[instrumentName];
                    float voiceBeats = 0;
                    foreach (var note in notes)
                    {
                        voiceBeats += note.Beats;
                    }

                    // A voice shorter than its pattern repeats to fill it.
                    float at = 0;
                    // The first test stops a voice without notes from looping forever. The small
                    // tolerance absorbs rounding in summed lengths, so three notes of 0.3333 beats
                    // do not trigger a stray extra note at the pattern's end.
                    while (voiceBeats > 0 && at < beats - 1e-4f)
                    {
                        foreach (var note in notes)
                        {
                            if (at >= beats - 1e-4f)
                            {
                                break;
                            }

                            // A note is cut at the pattern's end. A voice made of one 3-beat note
                            // in a 4-beat pattern plays it for 3 beats, then again for 1.
                            float held = Math.Min(note.Beats, beats - at) * beat;
                            // Rests only advance the clock and take no random draws.
                            if (note.Frequencies.Length > 0 || note.Hit != '\0')
                            {
                                // Rolled once per note entry, so the notes of a chord start
                                // together and share one velocity. The clamp below keeps an early
                                // shift on the first note from giving a negative position.
                                float jitter = _humanize * random.NextSigned();
                                int start = (int)(Math.Max(0, time + (at * beat) + jitter) * AudioClip.SampleRate);
                                float velocity = note.Velocity * (1 + (0.08f * random.NextSigned()));
                                // Twelve semitones double the frequency. Hits are rendered without
                                // the shift, so drums are unaffected by transpose.
                                float shift = MathF.Pow(2, transpose / 12f);
                                if (note.Frequencies.Length == 0)
                                {
                                    instrument.Render(buffer, start, 0, note.Hit, held, velocity, random);
                                }

                                foreach (float frequency in note.Frequencies)
                                {
                                    instrument.Render(buffer, start, frequency * shift, '\0', held, velocity, random);
                                }
                            }

                            at += note.Beats;
                        }
                    }
                }

                // Advances by the longest voice's length, once all voices of this repeat have been
                // placed from the same starting time.
                time += beats * beat;
            }
        }

        return Wrap(buffer, length);
    }

    /// <summary>Folds everything past <paramref name="length"/> back onto the start.</summary>
    public static float[] Wrap(float[] buffer, int length)
    {
        var loop = new float[length];
        for (int i = 0; i < buffer.Length; i++)
        {
            // The modulo folds as often as needed, so a tail longer than the loop still lands
            // inside it: with length 4, sample 9 is added to sample 1.
            loop[i % length] += buffer[i];
        }

        return loop;
    }

    /// <summary>
    /// A pattern lasts as long as its longest voice; one without voices or notes counts 0 beats.
    /// </summary>
    private static float PatternBeats(Dictionary<string, List<Note>> voices)
    {
        float longest = 0;
        foreach (var notes in voices.Values)
        {
            float sum = 0;
            foreach (var note in notes)
            {
                sum += note.Beats;
            }

            longest = Math.Max(longest, sum);
        }

        return longest;
    }

    // Tokens: NOTE[+NOTE...][:beats][@velocity], "r" for a rest, "x"/"o"/"t" for drum hits;
    // "|" bar lines are ignored; a token without ":beats" keeps the previous length.
    private static List<Note> ParseNotes(string text, Instrument instrument, string where)
    {
        var notes = new List<Note>();
        float beats = 1;
        foreach (string raw in text.Split(new[] { ' ', '\t', '\n', '\r', '|' }, StringSplitOptions.RemoveEmptyEntries))
        {
            string token = raw;
            float velocity = 1;
            int at = token.IndexOf('@');
            if (at >= 0)
            {
                if (!float.TryParse(token.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out velocity))
                {
                    throw new FormatException($"{where}: bad velocity in '{raw}'.");
                }

                token = token[..at];
            }

            int colon = token.IndexOf(':');
            if (colon >= 0)
            {
                // The negated comparison also turns away NaN. A length above zero matters because
                // Render relies on each note moving its position forward.
                if (!float.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || !(beats > 0))
                {
                    throw new FormatException($"{where}: bad length in '{raw}'.");
                }

                token = token[..colon];
            }

            // Tested before hit names and note names, so "r" is a rest for any instrument.
            if (token == "r")
            {
                notes.Add(new Note(Array.Empty<float>(), '\0', beats, 0));
                continue;
            }

            if (instrument.AcceptsHitName(token))
            {
                // Only the first character is kept as the hit.
                notes.Add(new Note(Array.Empty<float>(), token[0], beats, velocity));
                continue;
            }

            // A single note is simply a chord of one. One bad name rejects the whole token.
            string[] parts = token.Split('+');
            var frequencies = new float[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                if (!NoteName.TryParse(parts[i], out frequencies[i]))
                {
                    throw new FormatException($"{where}: '{parts[i]}' is not a note name.");
                }
            }

            notes.Add(new Note(frequencies, '\0', beats, velocity));
        }

        return notes;
    }

    /// <summary>
    /// Frequencies filled means a note or chord, Hit set means a drum stroke, and neither means a
    /// rest; ParseNotes never sets both. Frequencies are stored untransposed, since sections with
    /// different transpose values can share a pattern.
    /// </summary>
    private readonly record struct Note(float[] Frequencies, char Hit, float Beats, float Velocity);
}
