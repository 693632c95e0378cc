namespace Gorvale.Saves;

/// <summary>A local save on its way to the disk: done once the file is written or the write failed.</summary>
public sealed class LocalSaveWrite
{
    private volatile bool _done;
    private volatile bool _succeeded;

    public bool IsDone => _done;

    /// <summary>Meaningful once <see cref="IsDone"/>.</summary>
    public bool Succeeded => _succeeded;

    internal void Finish(bool succeeded)
    {
        _succeeded = succeeded;
        _done = true;
    }
}
