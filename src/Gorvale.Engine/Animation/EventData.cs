namespace Gorvale.Engine.Animation;

/// <summary>A named event of a skeleton with its default payload.</summary>
public sealed class EventData
{
    internal EventData(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public int Int { get; internal set; }
    public float Float { get; internal set; }
    public string? String { get; internal set; }
}
