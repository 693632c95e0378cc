using Gorvale.Engine.Scenes;

namespace Gorvale.Fx;

/// <summary>Skeletal animation calls of the characters, addressed by the object that carries the skeleton.</summary>
public interface IAnimations
{
    /// <summary>Starts a named animation on a track without restarting one already playing, unless overriding.</summary>
    void SetAnimation(GameObject owner, string animation, bool loop, int track, bool overrideCurrentAnimation);
    /// <summary>Null attachment empties the slot.</summary>
    void SetAttachment(GameObject owner, string slot, string? attachment);
    void SetSkin(GameObject owner, string skin);
    /// <summary>Fires a trigger of the object's animation controller.</summary>
    void SetTrigger(GameObject owner, string trigger);
    /// <summary>Fades the whole skeleton's alpha over game seconds.</summary>
    void FadeAlpha(GameObject owner, float from, float to, float seconds);
}
