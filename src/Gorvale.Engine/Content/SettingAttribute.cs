namespace Gorvale.Engine.Content;

/// <summary>Lets a non-public field be filled from scene and template files.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingAttribute : Attribute { }
