using System.Globalization;
using System.Text.Json;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;

namespace Gorvale.Services;

/// <summary>The local services' own state files: written atomically; an unreadable one is kept aside and starts afresh.</summary>
public static class CloudFile
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public static T Read<T>(string path) where T : class, new()
    {
        if (!File.Exists(path)) return new T();
        try { return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? new T(); }
        catch (JsonException e)
        {
            Log.Error("game services: " + path + " is unreadable (" + e.Message + ")");
            MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("game services: " + path + " cannot be read: " + e.Message);
        }
        return new T();
    }

    public static bool Write<T>(string path, T value)
    {
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(value, Options));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("game services: " + path + " cannot be written: " + e.Message);
            return false;
        }
    }

    public static void MoveAside(string path)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Error("game services: kept the unreadable " + path + " as " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("game services: the unreadable " + path + " could not be kept aside: " + e.Message);
        }
    }
}
