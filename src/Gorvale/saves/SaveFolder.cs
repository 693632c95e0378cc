using System.Globalization;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;

namespace Gorvale.Saves;

/// <summary>
/// The local save files of one data folder: "&lt;slot&gt;.json" per slot, written atomically. A file that
/// cannot be read is moved aside ("&lt;slot&gt;.json.corrupt-&lt;UTC time&gt;") before anything can overwrite it.
/// Every operation logs and reports its failures; none throws.
/// </summary>
public sealed class SaveFolder
{
    public SaveFolder(string folder) { Folder = Path.GetFullPath(folder); }

    public string Folder { get; }

    /// <summary>The file of a slot, or null (logged) when the name is not a plain file name.</summary>
    public string? PathOf(string saveName)
    {
        if (!SaveSlotName.IsValid(saveName))
        {
            Log.Error("Refusing the save slot name \"" + saveName + "\": slot names are plain file names");
            return null;
        }
        string path = Path.GetFullPath(Path.Combine(Folder, saveName + ".json"));
        if (!string.Equals(Path.GetDirectoryName(path), Folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            Log.Error("Refusing the save slot name \"" + saveName + "\": it leaves the data folder");
            return null;
        }
        return path;
    }

    public bool LocalSave(string saveName, SaveData saveData)
    {
        string? path = PathOf(saveName);
        if (path == null) return false;
        try
        {
            AtomicFile.WriteAllText(path, SaveDataJson.Write(saveData));
            Log.Info("Successfully saved to local");
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            Log.Error("error occurred writing to " + path);
            return false;
        }
    }

    public bool LocalLoad(string saveName, SaveData saveData)
    {
        string? path = PathOf(saveName);
        if (path == null) return false;
        if (!File.Exists(path))
        {
            Log.Info("No such file exists");
            return false;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
        try
        {
            if (string.IsNullOrWhiteSpace(text)) throw new FormatException("the save file is empty");
            SaveDataJson.Read(text, saveData);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            MoveAside(path);
            return false;
        }
        Log.Info("Successfully loaded local save");
        return true;
    }

    public bool LocalDelete(string saveName)
    {
        string? path = PathOf(saveName);
        if (path == null) return false;
        if (!File.Exists(path))
        {
            Log.Info("Trying to delete a file that doesn't exist");
            return false;
        }
        try
        {
            File.Delete(path);
            Log.Info("Successfully deleted local save");
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>Local write time in the current culture's general pattern, or "" when there is no file.</summary>
    public string GetLastWriteTime(string saveName)
    {
        string? path = PathOf(saveName);
        if (path == null) return "";
        if (!File.Exists(path))
        {
            Log.Info("No such file exists");
            return "";
        }
        try { return File.GetLastWriteTime(path).ToString("G", CultureInfo.CurrentCulture); }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return "";
        }
    }

    /// <summary>Keeps an unreadable save for inspection; copying stands in when it cannot be moved.</summary>
    private static void MoveAside(string path)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Error("The unreadable save " + path + " was moved to " + aside);
        }
        catch (Exception e)
        {
            try
            {
                File.Copy(path, aside);
                Log.Error("The unreadable save " + path + " could not be moved (" + e.Message + "); copied to " + aside);
            }
            catch (Exception e2)
            {
                Log.Error("The unreadable save " + path + " could not be kept aside: " + e2.Message);
            }
        }
    }
}
