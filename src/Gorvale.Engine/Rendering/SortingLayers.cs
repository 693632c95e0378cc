namespace Gorvale.Engine.Rendering;

/// <summary>Named sorting layers, drawn back to front in this order.</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Background", "Default", "Foreground", "Effects" };

    public static void Define(IEnumerable<string> names)
    {
        Names.Clear();
        Names.AddRange(names);
        if (!Names.Contains("Default")) Names.Add("Default");
    }

    /// <summary>Unknown names sort with "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (name == null) return Names.IndexOf("Default");
        int i = Names.IndexOf(name);
        return i >= 0 ? i : Names.IndexOf("Default");
    }
}
