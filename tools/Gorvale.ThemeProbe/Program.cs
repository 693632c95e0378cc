using System.Diagnostics;
using Gorvale.Audio;
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Audio;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

// Plays the main theme through the managers scene on the real sound device for 2.5 s, so a test can
// capture what OpenAL sends out. Runs as a process of its own: OpenAL reads its configuration once.
// Usage: Gorvale.ThemeProbe CONTENT_FOLDER CACHE_FOLDER. Exit 3: no sound device; 4: the theme did not play.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Gorvale.ThemeProbe CONTENT_FOLDER CACHE_FOLDER");
    return 2;
}
var content = new ContentLibrary(args[0]);
content.Components.Register(typeof(GameManager).Assembly);
var world = new World(content, 1);
GameContext.Build(world, new HostServices { SaveFolder = new Gorvale.Saves.SaveFolder(Path.Combine(Path.GetTempPath(), "gorvale-themeprobe")) });
using var audio = AudioSystem.CreateDefault(Console.Error.WriteLine);
if (audio.IsSilent) return 3;
world.SetService(audio);
var bank = new SoundBank(Path.Combine(args[0], "sounds"), args[1], SoundList.ClipNames(content.PathOf(SoundList.ContentPath)));
bank.Generate();
world.SetService(bank);
world.ActiveScene = world.LoadSceneNow("Managers");
world.Frame(1f / 60f);
var manager = GameContext.Of(world).Manager<AudioManager>()!;
manager.PlayMainTheme();
var watch = Stopwatch.StartNew();
while (watch.Elapsed.TotalSeconds < 2.5)
{
    world.Frame(1f / 60f);
    Thread.Sleep(16);
}
return manager.IsPlaying("Theme") ? 0 : 4;
