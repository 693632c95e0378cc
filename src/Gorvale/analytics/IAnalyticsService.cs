namespace Gorvale.Analytics;

/// <summary>
/// The analytics service outside the game's rules: initialise, ask which consents it needs, take events,
/// record the player's answer. Values in a parameter map are <see cref="int"/>, <see cref="bool"/> or <see cref="string"/>.
/// </summary>
public interface IAnalyticsService
{
    void Initialize(string environmentName);
    /// <summary>The consent identifiers the service needs before it may record anything; possibly empty.</summary>
    IReadOnlyList<string> CheckForRequiredConsents();
    /// <summary>True once the player has answered the consent question (yes or no), in this run or an earlier one.</summary>
    bool HasConsentAnswer { get; }
    void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
    /// <summary>Waits until every event taken so far is on disk. Not for the game thread during play.</summary>
    void Flush();
    void ProvideOptInConsent(string identifier, bool consent);
    void OptOut();
}
