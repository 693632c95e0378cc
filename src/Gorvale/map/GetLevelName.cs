using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Map;

/// <summary>Shows the name of the active scene (the same as GetLevel, for the buttons that carry this name).</summary>
public sealed class GetLevelName : Component
{
    [Setting] public Text? level;

    protected override void Start()
    {
        if (level != null) level.text = World.ActiveScene?.Name ?? "";
    }
}
