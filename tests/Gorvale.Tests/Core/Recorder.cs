/*
 * Stands in for the game's platform, scene, analytics, profile, outfit, audio, animation and book
 * services, so tests can see what the rules asked for without any of it happening. Nearly every
 * method turns its call into a line of text, a verb followed by chosen arguments, and adds it to
 * the shared list. Tests then look for the exact line with Has or Count, so changing a format here
 * breaks the assertions that spell it out. The book also works the other way: a test calls
 * CloseBook to tell the game that the player has closed it.
 */
using Gorvale.Audio;
using Gorvale.Core;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.Fx;
using Gorvale.Services;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Core;

/// <summary>Writes every outside call the level rules make into one list, in order.</summary>
public sealed class Recorder : IPlatformService, ISceneLoader, IAnalytics, IProfileManager, IOutfitUnlocker, IAudioManager, IAnimations, IBookOfPoo
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Compares the whole line with case, so "book 1" does not match "book 10".
    /// </summary>
    public bool Has(string call) => Calls.Contains(call);

    public int Count(string call) => Calls.Count(c => c == call);

    public event Action? bookClosed;

    /// <summary>
    /// Does nothing while no one has subscribed to the event.
    /// </summary>
    public void CloseBook() => bookClosed?.Invoke();

    public void UnlockAchievement(string id) => Calls.Add("unlock " + id);
    public void IncrementAchievement(string id, int steps) => Calls.Add("increment " + id + " " + steps);
    public void PostScoreToLeaderboard(string id, long score) => Calls.Add("post " + id + " " + score);
    public void LoadScene(string sceneName) => Calls.Add("load " + sceneName);
    /// <summary>
    /// Leaves out the time, the hint count and the level name. Two attempts at "Level 3" with poops
    /// a, b and c and three in are written as "complete Level 3 2 a,b,c 3".
    /// </summary>
    public void _AELevelComplete(float timeToComplete, int attempts, int totalHintsToggled, string levelName, string firstPoop,
        string secondPoop, string thirdPoop, int poopsIn, string levelSceneName) =>
        Calls.Add("complete " + levelSceneName + " " + attempts + " " + firstPoop + "," + secondPoop + "," + thirdPoop + " " + poopsIn);
    public void _AELevelFailed(string levelSceneName) => Calls.Add("failed " + levelSceneName);
    public void _AEHintWatched(string levelSceneName, bool rewarded) => Calls.Add("hint " + levelSceneName + " " + rewarded);
    public void _AEReplayLevel(string levelSceneName, bool levelCompleted) => Calls.Add("replay " + levelSceneName + " " + levelCompleted);
    public void SaveToCloud() => Calls.Add("save");
    public void _AEViewCosmetics(bool viaVictory) => Calls.Add("view cosmetics " + viaVictory);
    public void _AECosmeticEquip(string cosmetic, bool viaVictory) => Calls.Add("equip " + cosmetic + " " + viaVictory);
    /// <summary>
    /// Only the request is noted; no outfit is unlocked in the game state.
    /// </summary>
    public void UnlockRandomCosmetic() => Calls.Add("outfit drop");
    public void Play(string name, bool loop) => Calls.Add("play " + name);
    public void PlaySFX(string name, float pitchVariation, float volumeVariation, bool loop = false) => Calls.Add("sfx " + name);
    public void StopSound(string name) => Calls.Add("stop " + name);
    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine: -6.25 is written as
    /// "-6.25" and -80 as "-80".
    /// </summary>
    public void SetVolume(string parameter, float decibels) => Calls.Add("volume " + parameter + " " + decibels.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
    public void SetPitch(string name, float pitch) => Calls.Add("pitch " + name);
    public void PlayLevelTheme() => Calls.Add("level theme");
    public void PlayMainTheme() => Calls.Add("main theme");
    public void SetAnimation(GameObject owner, string animation, bool loop, int track, bool overrideCurrentAnimation) => Calls.Add("anim " + owner.Name + " " + animation);
    /// <summary>
    /// Leaves no trace in the list, so a test cannot check attachments through it; the same goes
    /// for skins and fades.
    /// </summary>
    public void SetAttachment(GameObject owner, string slot, string? attachment) { }
    public void SetSkin(GameObject owner, string skin) { }
    public void SetTrigger(GameObject owner, string trigger) => Calls.Add("trigger " + owner.Name + " " + trigger);
    public void FadeAlpha(GameObject owner, float from, float to, float seconds) { }
    public void OpenBookOfPoo(int page) => Calls.Add("book " + page);
}
