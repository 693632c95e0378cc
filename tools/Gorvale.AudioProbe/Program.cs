using System.Diagnostics;
using System.Globalization;
using Gorvale.Engine.Audio;
using Gorvale.AudioProbe;
using Gorvale.Engine.Audio.Synth;

// Plays a synthesised clip through the real sound device for a moment, so a test
// can capture what reaches the device (for example with OpenAL's wave writer).
// Usage: Gorvale.AudioProbe [seconds] [recipe.json]
//        Gorvale.AudioProbe bank <recipe folder> <cache folder>   (times a cold and a warm bank)
// Exit codes: 0 played, 2 bad arguments, 3 no sound device.
if (args.Length == 3 && args[0] == "bank")
{
    return BankTiming.Run(args[1], args[2]);
}

double seconds = 0.6;
if (args.Length > 0 && !double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds))
{
    Console.Error.WriteLine("usage: Gorvale.AudioProbe [seconds] [recipe.json]");
    return 2;
}

const string tone = """
{ "layers": [ { "wave": "triangle", "duration": 2, "freq": 440, "gain": 0.8,
                "envelope": { "attack": 0.01, "decay": 0, "sustain": 1, "release": 0.05 } } ] }
""";
string recipe = args.Length > 1 ? File.ReadAllText(args[1]) : tone;
var clip = Synthesizer.Render("Probe", recipe);

using var audio = AudioSystem.CreateDefault(line => Console.Error.WriteLine(line));
if (audio.IsSilent)
{
    return 3;
}

var player = audio.CreatePlayer("Probe", audio.Mixer.Sfx);
player.Clip = clip;
player.Loop = true;
player.Play();
var watch = Stopwatch.StartNew();
while (watch.Elapsed.TotalSeconds < seconds)
{
    audio.Update();
    Thread.Sleep(10);
}

Console.WriteLine(player.IsPlaying ? "played" : "stopped early");
player.Stop();
return 0;
