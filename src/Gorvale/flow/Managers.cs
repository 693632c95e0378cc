using Gorvale.Context;

namespace Gorvale.Flow;

/// <summary>
/// Marks the object of the persistent managers. When the scene that holds it is loaded again,
/// the new copy removes its object so the first managers keep working.
/// </summary>
public sealed class Managers : PersistentManager<Managers>
{
}
