using Gorvale.Engine.Diagnostics;

namespace Gorvale.Core;

/// <summary>
/// Stand-in until the book exists: logs the opening and closes at once, so a level that
/// introduces a kind still starts.
/// </summary>
public sealed class InstantBookOfPoo : IBookOfPoo
{
    public event Action? bookClosed;

    public void OpenBookOfPoo(int page)
    {
        Log.Info("book: OpenBookOfPoo page " + page + " (closed at once)");
        bookClosed?.Invoke();
    }
}
