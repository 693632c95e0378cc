using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;

namespace Gorvale.Menus;

/// <summary>The game's outbound addresses, and the one way they leave: the world's address opener.</summary>
public static class Links
{
    public const string GamePage = "https://gorvale.example.org/";
    public const string ReviewPage = "https://gorvale.example.org/reviews";
    public const string ShareEndpoint = "https://api.whatsapp.com/send";
    public const string SharePitch = "Gorvale,%20a%20quirky,%20casual,%20medieval%20puzzle%20game%20about%20poop.%20Check%20it%20out%20";

    /// <summary>The share address: the pitch (already encoded) followed by the game's page, itself percent-encoded.</summary>
    public static string ShareAddress(string gamePage) => ShareEndpoint + "?text=" + SharePitch + Uri.EscapeDataString(gamePage);

    public static bool Open(World world, string address)
    {
        var opener = world.GetService<IAddressOpener>();
        if (opener == null)
        {
            Log.Warning("No address opener; \"" + address + "\" is not opened.");
            return false;
        }
        return opener.Open(address);
    }
}
