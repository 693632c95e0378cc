namespace Gorvale.Engine.Content;

/// <summary>A named template file (content/templates/NAME.json) that can be instantiated at run time.</summary>
public sealed class Template
{
    public Template(string name) { Name = name; }

    public string Name { get; }

    public override string ToString() => Name;
}
