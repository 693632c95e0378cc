namespace Gorvale.Analytics;

/// <summary>The interface that asks the player the analytics consent question (the main menu's).</summary>
public interface IConsentPanel
{
    void OpenPIPLPanel();
}
