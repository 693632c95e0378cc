namespace Gorvale.Engine.Animation;

/// <summary>A skeleton file that cannot be loaded; the message names the file and the field.</summary>
public sealed class SkeletonDataException : Exception
{
    public SkeletonDataException(string fileName, string field, string problem, Exception? inner = null)
        : base($"{fileName}: {field}: {problem}", inner)
    {
        FileName = fileName;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file (or other source name) being loaded.</summary>
    public string FileName { get; }

    /// <summary>Path of the offending field, such as <c>bones[2].parent</c>; empty for the whole file.</summary>
    public string Field { get; }

    public string Problem { get; }
}
