namespace Gorvale.Engine.Content;

/// <summary>
/// A component whose settings name something only it can look up (an input map, an animation): the
/// loader asks it once its settings are read, and a problem fails the load with the file and object.
/// </summary>
public interface IContentCheck
{
    /// <summary>Null when the settings are sound; otherwise "field: what is wrong".</summary>
    string? CheckSettings(ContentLibrary content);
}
