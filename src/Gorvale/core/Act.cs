namespace Gorvale.Core;

/// <summary>
/// The value's text is also the name of the act's introduction scene. <see cref="Workshop"/> holds the
/// levels players made, after the shipped acts; it has no introduction and its levels are not in the catalogue.
/// </summary>
public enum Act { Act1 = 0, Act2 = 1, Act3 = 2, Act4 = 3, Act5 = 4, Workshop = 5 }
