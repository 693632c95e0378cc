using Gorvale.Engine.Scenes;
using Gorvale.Kinds;
using Microsoft.Xna.Framework;

namespace Gorvale.Hints;

/// <summary>One poop's recorded flight and the three pieces of its hint.</summary>
public sealed class PooHint
{
    public GameObject? poop;
    public PooType pooType;
    public List<Vector2> coordinates = new();
    public GameObject? hintPath;
    public GameObject? sticker;
    public GameObject? numberIndicator;
}
