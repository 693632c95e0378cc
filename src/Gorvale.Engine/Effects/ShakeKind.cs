namespace Gorvale.Engine.Effects;

/// <summary>The four strengths of camera shake the game fires.</summary>
public enum ShakeKind
{
    Light,
    Medium,
    Large,
    Rumble,
}
