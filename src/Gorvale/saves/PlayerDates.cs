using System.Globalization;

namespace Gorvale.Saves;

/// <summary>
/// Dates as the player writes them. The game runs without culture data, so the order of day, month and
/// year and the clock come from the system's locale name (LC_ALL, LC_TIME or LANG, as "en_US.UTF-8"):
/// month first in the United States and a few others, year first where that is the custom, day first
/// elsewhere. The month is named, so no order can be misread.
/// </summary>
public static class PlayerDates
{
    private static readonly string[] MonthFirst = { "US", "PH", "FM", "MH", "PW", "BZ" };
    private static readonly string[] YearFirst = { "CN", "JP", "KR", "TW", "HU", "LT", "MN" };

    /// <summary>The locale name of the environment, "" when none says.</summary>
    public static string SystemLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_TIME", "LANG" })
            if (System.Environment.GetEnvironmentVariable(name) is { Length: > 0 } value) return value;
        return "";
    }

    public static string Format(DateTime local, string locale)
    {
        string region = Region(locale);
        var c = CultureInfo.InvariantCulture;
        if (Array.IndexOf(MonthFirst, region) >= 0) return local.ToString("MMM d, yyyy, h:mm tt", c);
        if (Array.IndexOf(YearFirst, region) >= 0) return local.ToString("yyyy MMM d, HH:mm", c);
        return local.ToString("d MMM yyyy, HH:mm", c);
    }

    public static string Format(DateTime local) => Format(local, SystemLocale());

    // "en_US.UTF-8" or "en-US" gives "US"; "C", "POSIX" or a bare language gives "".
    private static string Region(string locale)
    {
        int dot = locale.IndexOfAny(new[] { '.', '@' });
        if (dot >= 0) locale = locale[..dot];
        int sep = locale.IndexOfAny(new[] { '_', '-' });
        return sep >= 0 ? locale[(sep + 1)..].ToUpperInvariant() : "";
    }
}
