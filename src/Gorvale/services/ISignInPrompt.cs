namespace Gorvale.Services;

/// <summary>Asks the player whether to sign in; answers true to sign in.</summary>
public interface ISignInPrompt
{
    void Ask(string playerName, Action<bool> answer);
}
