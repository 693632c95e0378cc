namespace Gorvale.Engine.Input;

/// <summary>
/// A binding of an action to a control path, as read from the asset. Also used as a mask, where only the
/// fields that are set take part in the match.
/// </summary>
public sealed class InputBinding
{
    public string? Name { get; init; }

    public string? Id { get; init; }

    /// <summary>"&lt;Mouse&gt;/leftButton", or the composite's kind ("2DVector", "Dpad") on a composite head.</summary>
    public string? Path { get; init; }

    public string? Interactions { get; init; }

    public string? Processors { get; init; }

    /// <summary>Binding groups separated by ';', e.g. ";Keyboard&amp;Mouse".</summary>
    public string? Groups { get; init; }

    /// <summary>Name of the action inside its map.</summary>
    public string? Action { get; init; }

    public bool IsComposite { get; init; }

    public bool IsPartOfComposite { get; init; }

    public static InputBinding MaskByGroup(string group) => new() { Groups = group };

    public static InputBinding MaskByPath(string path) => new() { Path = path };

    /// <summary>True when every field set on this mask equals the binding's; groups match when they share one group.</summary>
    public bool Matches(InputBinding binding)
    {
        if (Name != null && !string.Equals(Name, binding.Name, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        if (Id != null && !string.Equals(Id.Trim('{', '}'), binding.Id?.Trim('{', '}'), StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        if (Path != null && !string.Equals(Path, binding.Path, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        if (Action != null && !string.Equals(Action, binding.Action, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        if (Groups != null && !SharesGroup(Groups, binding.Groups))
        {
            return false;
        }
        return true;
    }

    public override string ToString() => Action + ": " + (IsComposite ? "composite " : "") + Path;

    private static bool SharesGroup(string wanted, string? groups)
    {
        if (string.IsNullOrEmpty(groups))
        {
            return false;
        }
        foreach (var want in wanted.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var group in groups.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                if (want.Equals(group, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
