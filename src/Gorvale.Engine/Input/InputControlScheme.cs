namespace Gorvale.Engine.Input;

/// <summary>A named binding group of an asset. Schemes select nothing here: every binding of an enabled action is live.</summary>
public sealed record InputControlScheme(string Name, string BindingGroup);
