namespace Gorvale.Engine.Platform;

/// <summary>One display mode; <see cref="RefreshRate"/> is 0 when the display does not say.</summary>
public readonly record struct ScreenResolution(int Width, int Height, int RefreshRate)
{
    /// <summary>"1920x1080 60hz", or "1920x1080" when the refresh rate is unknown.</summary>
    public override string ToString() =>
        RefreshRate > 0 ? Width + "x" + Height + " " + RefreshRate + "hz" : Width + "x" + Height;
}
