namespace Gorvale.Bench;

/// <summary>Lines of figures with their targets, printed at the end as one block the README can quote.</summary>
internal sealed class BenchReport
{
    private readonly List<(string section, string line)> _lines = new();
    private string _section = "";

    public void Section(string name)
    {
        _section = name;
        Console.Error.WriteLine("bench: " + name + " ...");
    }

    public void Line(string text) => _lines.Add((_section, text));

    /// <summary>A figure against its target: "name: value (target ..., met/missed)".</summary>
    public void Target(string name, string value, string target, bool met) =>
        _lines.Add((_section, $"{name}: {value}   [target {target}: {(met ? "met" : "MISSED")}]"));

    public void Note(string text) => _lines.Add((_section, "  note: " + text));

    /// <summary>The machine's load: on a shared machine every time figure is only as good as this.</summary>
    public static string Load()
    {
        string avg = File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "n/a";
        return $"{Environment.ProcessorCount} cores, load average {avg}";
    }

    public void Print()
    {
        Console.WriteLine("# Gorvale benchmark (" + Load() + " at the end)");
        string? current = null;
        foreach (var (section, line) in _lines)
        {
            if (section != current)
            {
                Console.WriteLine();
                Console.WriteLine("## " + section);
                current = section;
            }
            Console.WriteLine(line);
        }
    }
}
