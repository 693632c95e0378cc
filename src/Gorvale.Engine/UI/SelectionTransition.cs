namespace Gorvale.Engine.UI;

/// <summary>How a control shows hover, press and disabled: tinting its graphic or swapping its sprite.</summary>
public enum SelectionTransition { None, ColorTint, SpriteSwap }
