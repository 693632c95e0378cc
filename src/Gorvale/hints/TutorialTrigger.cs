using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Hints;

/// <summary>An area that tells a tutorial when something with the given tag enters it.</summary>
public sealed class TutorialTrigger : Component, ITriggerHandler
{
    [Setting] public string triggerObjectTagName = "Poop";

    public event Action<Collider>? onTrigger;

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(triggerObjectTagName)) onTrigger?.Invoke(other);
    }

    public void OnTriggerExit(Collider other) { }
}
