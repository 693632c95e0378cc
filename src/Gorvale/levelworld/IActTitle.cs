namespace Gorvale.LevelWorld;

/// <summary>The act title text of an act scene.</summary>
public interface IActTitle
{
    /// <summary>Places the title relative to the camera and fades it in.</summary>
    void SetPositionRelativeToCamera();
}
