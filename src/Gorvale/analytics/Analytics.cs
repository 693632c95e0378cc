using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Services;
using System.Collections;

namespace Gorvale.Analytics;

/// <summary>
/// Sends the game's named events to the world's analytics service. Once the main menu's interface exists it
/// initialises the service, asks which consents it needs and, for the opt-in one, has the menu ask the
/// player (only while the player has not answered yet). Each event is logged; a failed send is only logged.
/// </summary>
public sealed class Analytics : PersistentManager<Analytics>, IAnalytics, IEnvironmentSource
{
    public const string OptInConsentIdentifier = "pipl";

    [Setting] public Core.Environment environment { get; set; } = Core.Environment.production;

    public string consentIdentifier = "";
    public bool isOptInConsentRequired;
    public IConsentPanel? mainMenuUI;

    /// <summary>The outside service; the world's, or one that records nothing when the host gave none.</summary>
    public IAnalyticsService? service;

    protected override void OnRegistered()
    {
        service ??= World.GetService<IAnalyticsService>() ?? new LocalAnalyticsService(null, World.Settings);
        // Events of a run that never shows the menu (a level opened directly) still name their build.
        service.Initialize(environment.ToString());
        Context.Serve<IAnalytics>(this);
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        StartCoroutine(InitializeWhenMenuExists());
    }

    protected override void OnUnregistered()
    {
        Context.Withdraw<IAnalytics>(this);
    }

    // Looking is a search of every object: done when a scene has come in, and twice a second besides,
    // not every frame of a run that never shows the menu.
    private IEnumerator InitializeWhenMenuExists()
    {
        int scenes = -1;
        Action<Engine.Scenes.Scene> onLoaded = _ => scenes++;
        World.SceneLoaded += onLoaded;
        try
        {
            int seen = -2;
            long lastLook = long.MinValue;
            while (true)
            {
                long frame = World.Clock.FrameCount;
                if (scenes != seen || frame - lastLook >= 30)
                {
                    seen = scenes;
                    lastLook = frame;
                    if ((mainMenuUI = GameContext.Of(World).Served<IConsentPanel>()) != null) break;
                }
                yield return null;
            }
        }
        finally { World.SceneLoaded -= onLoaded; }
        Initialize();
    }

    /// <summary>Initialises the service and, when it needs the opt-in consent, asks for it.</summary>
    public void Initialize()
    {
        var s = service!;
        IReadOnlyList<string> consents;
        try
        {
            s.Initialize(environment.ToString());
            consents = s.CheckForRequiredConsents();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Warning("analytics: the consent check failed: " + e.Message);
            return;
        }
        if (consents.Count == 0)
        {
            Log.Info("OptInConsent for analytics is not required");
            return;
        }
        consentIdentifier = consents[0];
        isOptInConsentRequired = consentIdentifier == OptInConsentIdentifier;
        if (isOptInConsentRequired) CheckUserConsent();
    }

    /// <summary>Opens the consent question, unless the player has answered it already (the answer is kept).</summary>
    public void CheckUserConsent()
    {
        if (!isOptInConsentRequired || service!.HasConsentAnswer) return;
        if (World.GetService<UnattendedRun>() != null)
        {
            // Nobody is at the screen: the question waits for a run with a player, and nothing is recorded.
            Log.Info("analytics: the consent question waits for a player");
            return;
        }
        mainMenuUI ??= GameContext.Of(World).Served<IConsentPanel>();
        if (mainMenuUI == null)
        {
            Log.Warning("analytics: no consent panel to ask the question");
            return;
        }
        mainMenuUI.OpenPIPLPanel();
    }

    /// <summary>The player's answer to the consent question; a no also opts out.</summary>
    public void AnswerConsent(bool yes)
    {
        string id = consentIdentifier.Length > 0 ? consentIdentifier : OptInConsentIdentifier;
        service!.ProvideOptInConsent(id, yes);
        if (!yes) service.OptOut();
        Log.Info("analytics: consent " + (yes ? "given" : "refused"));
    }

    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters, bool flush = false)
    {
        try
        {
            service!.CustomEvent(eventName, parameters);
            if (flush) service.Flush();
            Log.Info("Logged " + eventName);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ObjectDisposedException)
        {
            Log.Warning("Could not log event " + eventName + ": " + e.Message);
        }
    }

    private static KeyValuePair<string, object> P(string key, object value) => new(key, value);

    public void _AELevelComplete(float timeToComplete, int attempts, int totalHintsToggled, string levelName,
        string firstPoop, string secondPoop, string thirdPoop, int poopsIn, string levelSceneName) =>
        LogEvent("levelComplete", new[]
        {
            P("timeToComplete", (int)timeToComplete), P("attempts", attempts), P("totalHintsToggled", totalHintsToggled),
            P("levelName", levelName), P("levelSceneName", levelSceneName), P("poopsIn", poopsIn),
            P("firstPoop", firstPoop), P("secondPoop", secondPoop), P("thirdPoop", thirdPoop),
        });

    public void _AELevelFailed(string levelSceneName) => LogEvent("levelFailed", new[] { P("levelSceneName", levelSceneName) });

    public void _AEHintWatched(string levelSceneName, bool rewarded) =>
        LogEvent("hintWatched", new[] { P("levelSceneName", levelSceneName), P("rewarded", rewarded) });

    public void _AEViewCosmetics(bool viaVictory) => LogEvent("viewCosmetics", new[] { P("viaVictory", viaVictory) });

    public void _AECosmeticEquip(string cosmetic, bool viaVictory) =>
        LogEvent("cosmeticEquip", new[] { P("cosmetic", cosmetic), P("viaVictory", viaVictory) });

    public void _AEViewBookOfPooPage(bool locked, string pooType) =>
        LogEvent("viewBookOfPooPage", new[] { P("locked", locked), P("pooType", pooType) });

    public void _AERevisitBookOfPoo() => LogEvent("revisitBookOfPoo", Array.Empty<KeyValuePair<string, object>>());

    public void _AEPauseToggle(bool paused) => LogEvent("pauseToggle", new[] { P("paused", paused) });

    public void _AEReplayLevel(string levelSceneName, bool levelCompleted) =>
        LogEvent("replayLevel", new[] { P("levelSceneName", levelSceneName), P("levelCompleted", levelCompleted) });

    public void _AEBLevelRating(string levelSceneName, int difficulty, string comment)
    {
        if (environment != Core.Environment.beta) return;
        LogEvent("levelRating", new[] { P("levelSceneName", levelSceneName), P("difficulty", difficulty), P("comment", comment) });
    }
}
