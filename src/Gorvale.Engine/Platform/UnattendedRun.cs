namespace Gorvale.Engine.Platform;

/// <summary>
/// Present in a world that nobody is watching (a headless or scripted run): panels that wait for the
/// player answer or close themselves, so a run plays the same in the window as headless.
/// </summary>
public sealed class UnattendedRun
{
}
