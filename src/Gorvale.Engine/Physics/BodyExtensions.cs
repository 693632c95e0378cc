/*
 * Wakes a body only if it is in a world and not static.
 */
using nkast.Aether.Physics2D.Dynamics;

namespace Gorvale.Engine.Physics;

internal static class BodyExtensions
{
    public static void SetAwakeIfPossible(this Body body)
    {
        if (body.World != null && body.BodyType != BodyType.Static) body.Awake = true;
    }
}
