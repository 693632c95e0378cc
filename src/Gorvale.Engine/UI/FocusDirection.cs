namespace Gorvale.Engine.UI;

/// <summary>A direction on the screen for moving the focus: up is towards the top of the screen.</summary>
public enum FocusDirection { Up, Down, Left, Right }
