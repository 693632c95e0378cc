namespace Gorvale.Engine.Content;

/// <summary>
/// Marks a field or property that scene and template files may set: a per-object or per-scene setting.
/// Nothing else can be set from content, so run-time state never comes from a file. Works on public
/// and non-public members alike; a property needs a setter (which may be private).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingAttribute : Attribute
{
    /// <summary>
    /// The file that builds the component must give this setting, and a reference must name an object
    /// that exists: a collaborator the component cannot work without is a load error, not a search later.
    /// </summary>
    public bool Required { get; init; }
}
