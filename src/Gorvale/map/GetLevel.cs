using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Map;

/// <summary>Shows the name of the active scene.</summary>
public class GetLevel : Component
{
    [Setting] public Text? level;

    protected override void Start()
    {
        if (level != null) level.text = World.ActiveScene?.Name ?? "";
    }
}
