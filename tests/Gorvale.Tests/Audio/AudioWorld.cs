/*
 * Builds a World with silent audio and drives it by hand, one fixed frame at a time. The
 * constructor's order matters: the audio system and the sound bank are set as services before the
 * AudioManager joins the scene, and one frame then runs before a test touches it. Tests advance
 * time with Step and read playback state through Player, while Dispose unloads the scenes.
 */
using Gorvale.Audio;
using Gorvale.Core;
using Gorvale.Engine.Audio;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Audio;

/// <summary>
/// One launch of the audio manager over the real sound list, silent output on the world's clock and
/// a bank of short test tones for the few sounds the tests play.
/// </summary>
public sealed class AudioWorld : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>
    /// These names serve twice: a recipe is written for each, and the bank is given the same list.
    /// </summary>
    private static readonly string[] Toned =
    {
        "Pop", "Theme", "LevelTheme", "EndLevelTheme", "MrBrownAnnouncement", "SlipperAnnouncement",
        "SirSticksALotAnnouncement", "BehemothAnnouncement", "NutjobAnnouncement", "LevelThemeAct2",
    };
    /// <summary>
    /// Written once per process and shared by its worlds; the process id in the folder name keeps
    /// simultaneous runs apart.
    /// </summary>
    private static readonly Lazy<string> RecipeFolder = new(MakeRecipes);

    public readonly World World;
    public readonly AudioManager Audio;
    private readonly LogCapture _log;
    public List<string> Warnings => _log.Messages;

    public AudioWorld(SettingsStore? settings = null, string? cacheFolder = null)
    {
        Log.ToConsole = false;
        var content = new ContentLibrary(GameHarness.ContentFolder);
        content.Components.Register(typeof(GameManager).Assembly);
        World = new World(content, 3, settings ?? new SettingsStore());
        TestHost.Build(World);
        var clock = World.Clock;
        // Playback follows the world's unscaled clock, so a sound advances with stepped frames and
        // not with real time.
        World.SetService(new AudioSystem(new NullAudioBackend(() => clock.UnscaledTime)));
        var bank = new SoundBank(RecipeFolder.Value, cacheFolder ?? Path.Combine(Path.GetTempPath(), "gorvale-flow-cache"), Toned);
        bank.Generate();
        World.SetService(bank);
        // Capturing begins after the bank is generated, so Warnings leaves out what was logged
        // before.
        _log = new LogCapture(LogLevel.Warning);
        Audio = new AudioManager();
        World.CreateObject("AudioManager", World.GetOrCreateScene("Managers")).AddComponent(Audio);
        World.Frame(FrameSeconds);
    }

    /// <summary>
    /// The name must be in the sound list and its source already made, or this throws.
    /// </summary>
    public AudioPlayer Player(string name) => Audio.Find(name)!.source!;

    public void Step(float seconds)
    {
        // Rounding keeps float error from losing a frame: 2.5 s gives 150 frames, 0.1 s gives 6.
        int frames = (int)MathF.Round(seconds / FrameSeconds);
        for (int i = 0; i < frames; i++) World.Frame(FrameSeconds);
    }

    private static string MakeRecipes()
    {
        string folder = Path.Combine(Path.GetTempPath(), "gorvale-flow-recipes-" + System.Environment.ProcessId);
        Directory.CreateDirectory(folder);
        foreach (string name in Toned)
            File.WriteAllText(Path.Combine(folder, name + ".json"),
                "{ \"layers\": [ { \"wave\": \"sine\", \"duration\": 3, \"freq\": 440, \"gain\": 0.5 } ] }");
        return folder;
    }

    public void Dispose()
    {
        _log.Dispose();
        // Loops over a copy, since unloading can change the world's own collection.
        foreach (var scene in World.Scenes.ToList()) World.UnloadScene(scene.Name);
        World.Frame(FrameSeconds);
        World.Frame(FrameSeconds);
    }
}
