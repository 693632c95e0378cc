namespace Gorvale.Core;

/// <summary>The closing level's manager as the retry button sees it.</summary>
public interface IEndLevelRetry
{
    void RetryLevel(bool quick);
}
