namespace Gorvale.Core;

/// <summary>The value's text is also the name of the act's introduction scene.</summary>
public enum Act { Act1 = 0, Act2 = 1, Act3 = 2, Act4 = 3, Act5 = 4 }
