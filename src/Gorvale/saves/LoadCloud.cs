using Gorvale.Engine.Scenes;

namespace Gorvale.Saves;

/// <summary>A marker left on older panels; it does nothing.</summary>
public sealed class LoadCloud : Component
{
}
