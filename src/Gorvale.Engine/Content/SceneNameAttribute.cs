namespace Gorvale.Engine.Content;

/// <summary>
/// Marks a text setting (or a list of them) that names a scene: the loader refuses a name with no scene
/// file. Empty text means none. With <see cref="Required"/>, a file that builds the component must give
/// the setting, so forgetting it is a load error rather than a screen that silently never starts.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneNameAttribute : Attribute
{
    public bool Required { get; init; }
}
