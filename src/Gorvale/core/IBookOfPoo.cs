namespace Gorvale.Core;

/// <summary>The book that announces a newly unlocked poop kind; raises <see cref="bookClosed"/> when the player closes it.</summary>
public interface IBookOfPoo
{
    event Action? bookClosed;
    void OpenBookOfPoo(int page);
}
