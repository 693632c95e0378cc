/*
 * Lists the body kinds; Dynamic is zero, so it is the default.
 */
namespace Gorvale.Engine.Physics;

public enum BodyKind { Dynamic, Kinematic, Static }
