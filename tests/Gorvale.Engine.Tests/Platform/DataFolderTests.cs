/*
 * Checks which data and cache folders DataFolder picks for Linux, macOS and Windows, on whatever
 * machine runs the test, by passing in the system and an environment lookup. Each row of Systems
 * gives the variables and the two expected folders, and the theory turns the variables into a
 * lookup with Env.
 */
using Gorvale.Engine.Platform;
using Os = Gorvale.Engine.Platform.DataFolder.Os;

namespace Gorvale.Engine.Tests.PlatformTests;

public class DataFolderTests
{
    /// <summary>
    /// A name that is not listed gives null, like an unset variable, because the default tuple has
    /// a null Value.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    public static TheoryData<Os, string[], string, string> Systems => new()
    {
        // system, variables (name=value), data folder, cache folder
        { Os.Linux, ["HOME=/home/p"], "/home/p/.local/share/Gorvale", "/home/p/.cache/Gorvale" },
        { Os.Linux, ["HOME=/home/p", "XDG_DATA_HOME=/x/data", "XDG_CACHE_HOME=/x/cache"], "/x/data/Gorvale", "/x/cache/Gorvale" },
        // A relative XDG path is not to be used.
        { Os.Linux, ["HOME=/home/p", "XDG_DATA_HOME=rel", "XDG_CACHE_HOME="], "/home/p/.local/share/Gorvale", "/home/p/.cache/Gorvale" },
        { Os.MacOs, ["HOME=/Users/p"], "/Users/p/Library/Application Support/Gorvale", "/Users/p/Library/Caches/Gorvale" },
        { Os.Windows, ["HOME=/h", "APPDATA=/w/Roaming", "LOCALAPPDATA=/w/Local"], "/w/Roaming/Gorvale", "/w/Local/Gorvale" },
        // The overrides win on every system, and a data folder given never moves the cache.
        { Os.MacOs, ["HOME=/Users/p", "GORVALE_DATA_DIR=/d", "GORVALE_CACHE_DIR=/c"], "/d", "/c" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void Data_and_cache_folders_follow_each_system_and_never_coincide(Os os, string[] vars, string data, string cache)
    {
        // Splits at the first '=', so "XDG_CACHE_HOME=" becomes a variable that is set but empty.
        var env = Env(vars.Select(v => (v[..v.IndexOf('=')], v[(v.IndexOf('=') + 1)..])).ToArray());
        Assert.Equal(Path.GetFullPath(data), Path.GetFullPath(DataFolder.Resolve(null, env, os)));
        Assert.Equal(Path.GetFullPath(cache), Path.GetFullPath(DataFolder.ResolveCache(env, os)));
        // A folder passed in outranks the environment, even GORVALE_DATA_DIR in the last row.
        Assert.Equal(Path.GetFullPath("/given"), DataFolder.Resolve("/given", env, os));
        Assert.NotEqual(DataFolder.Resolve(null, env, os), DataFolder.ResolveCache(env, os));
    }
}
