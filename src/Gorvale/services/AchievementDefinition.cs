namespace Gorvale.Services;

/// <summary>One achievement of the services' configuration; <see cref="steps"/> 0 means unlocked at once.</summary>
public sealed class AchievementDefinition
{
    public string id { get; set; } = "";
    public string name { get; set; } = "";
    public string description { get; set; } = "";
    public int steps { get; set; }
    public bool hidden { get; set; }
}
