namespace Gorvale.Map;

/// <summary>The same as <see cref="GetLevel"/>, under the name some buttons carry.</summary>
public sealed class GetLevelName : GetLevel
{
}
