using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;

namespace Gorvale.Analytics;

/// <summary>
/// Analytics that stay on the machine: each event is one JSON object on its own line of
/// "&lt;folder&gt;/events.jsonl", written by a background writer so the game thread never waits on the disk.
/// Nothing is written until the player has said yes; the answer is kept in the settings under
/// <see cref="ConsentKey"/> (true or false, absent while not asked). Events before the answer are dropped.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    public const string ConsentKey = "AnalyticsConsent";
    public const string ConsentIdentifier = "pipl";
    public const string FileName = "events.jsonl";

    private static readonly string[] RequiredConsents = { ConsentIdentifier };

    private readonly string? _folder;
    private readonly SettingsStore _settings;
    private readonly Func<DateTime> _now;
    private readonly BlockingCollection<string> _lines = new();
    private readonly Task _writer;
    private string _environment = "production";
    private int _pending;

    /// <param name="folder">Where the event file lives; null records nothing (tests of the rules).</param>
    public LocalAnalyticsService(string? folder, SettingsStore settings, Func<DateTime>? now = null)
    {
        _folder = folder;
        _settings = settings;
        _now = now ?? (() => DateTime.UtcNow);
        _writer = folder == null ? Task.CompletedTask : Task.Factory.StartNew(WriteLines, TaskCreationOptions.LongRunning);
    }

    public string? FilePath => _folder == null ? null : Path.Combine(_folder, FileName);

    public bool HasConsentAnswer => _settings.HasKey(ConsentKey);

    /// <summary>True only after a yes; an unanswered question and a no both keep the file untouched.</summary>
    public bool Consented => _settings.GetBool(ConsentKey);

    public void Initialize(string environmentName) => _environment = environmentName;

    public IReadOnlyList<string> CheckForRequiredConsents() => RequiredConsents;

    public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        if (!Consented || _folder == null) return;
        Interlocked.Increment(ref _pending);
        _lines.Add(Format(name, parameters));
    }

    private string Format(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteString("time", _now().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("environment", _environment);
            json.WriteStartObject("parameters");
            foreach (var pair in parameters)
            {
                switch (pair.Value)
                {
                    case int i: json.WriteNumber(pair.Key, i); break;
                    case bool b: json.WriteBoolean(pair.Key, b); break;
                    default: json.WriteString(pair.Key, pair.Value?.ToString() ?? ""); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WriteLines()
    {
        foreach (var line in _lines.GetConsumingEnumerable())
        {
            try
            {
                Directory.CreateDirectory(_folder!);
                // Only a plain file of the diary's folder: never a pipe that blocks, never a link out of the folder.
                using var file = RegularFile.OpenAppend(Path.Combine(_folder!, FileName), out string? setAside);
                if (setAside != null) Log.Warning("analytics: " + Path.Combine(_folder!, FileName) + " was not a plain file; it was set aside as " + setAside + " and a new diary started");
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                file.Write(bytes, 0, bytes.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not write the analytics file in " + _folder + ": " + e.Message);
            }
            finally { Interlocked.Decrement(ref _pending); }
        }
    }

    public void Flush()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref _pending) > 0 && !_writer.IsCompleted) spin.SpinOnce();
    }

    public void ProvideOptInConsent(string identifier, bool consent)
    {
        if (identifier != ConsentIdentifier) Log.Warning("analytics: consent for unknown identifier '" + identifier + "'");
        _settings.SetBool(ConsentKey, consent);
        _settings.Save();
    }

    public void OptOut()
    {
        _settings.SetBool(ConsentKey, false);
        _settings.Save();
    }

    public void Dispose()
    {
        _lines.CompleteAdding();
        _writer.Wait(TimeSpan.FromSeconds(5));
    }
}
