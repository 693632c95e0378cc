using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Physics;

/// <summary>One point of a contact, copied out of the physics engine.</summary>
public readonly record struct ContactPoint(Vector2 Point, Vector2 Normal);
