/*
 * Decides which local pose fields a BoneTimeline writes, and its values per key.
 */
namespace Gorvale.Engine.Animation;

internal enum BoneProperty
{
    Rotate,
    Translate,
    Scale,
}
