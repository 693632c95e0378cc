namespace Gorvale.Kinds;

/// <summary>The poop kinds; the values are stored in saves and sent to analytics.</summary>
public enum PooType { mrBrown = 0, slipper = 1, sirsticksalot = 2, behemoth = 3, nutJob = 4, apoomination = 5 }
