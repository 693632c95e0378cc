using Gorvale.Context;

namespace Gorvale.Flow;

/// <summary>Marks the canvas of "GlobalUI"; a second copy removes its object when created.</summary>
public sealed class GlobalCanvas : PersistentManager<GlobalCanvas>
{
}
