namespace Gorvale.Engine.Platform;

/// <summary>Hands a web address to the operating system's browser. Reports nothing back.</summary>
public interface IAddressOpener
{
    /// <summary>False (and logged) when the address is refused: anything but an absolute http or https address.</summary>
    bool Open(string address);
}
