using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rupawira.Engine;

/// The persistent key-value store of ints and texts. Each change is written at once and atomically
/// (temporary file, flush to disk, rename over the old one), so a crash leaves the old or the new state.
/// A file that cannot be read is moved aside with a log line and the store starts empty.
public sealed class PreferenceStore
{
    private sealed class Contents
    {
        [JsonPropertyName("ints")] public Dictionary<string, int> Ints { get; set; } = new();
        [JsonPropertyName("texts")] public Dictionary<string, string> Texts { get; set; } = new();
    }

    private readonly string? _path;
    private readonly EngineLog _log;
    private readonly object _gate = new();
    private Contents _contents = new();

    private PreferenceStore(string? path, EngineLog log)
    {
        _path = path;
        _log = log;
    }

    public static PreferenceStore InMemory(EngineLog log) => new(null, log);

    /// Opens the store backed by a file (created on the first change).
    public static PreferenceStore Open(string path, EngineLog log)
    {
        var store = new PreferenceStore(path, log);
        store.Load();
        return store;
    }

    public string? FilePath => _path;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _contents.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _contents.Texts.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _contents.Ints.ContainsKey(key) || _contents.Texts.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            _contents.Texts.Remove(key);
            _contents.Ints[key] = value;
            Save();
        }
    }

    public void SetString(string key, string? value)
    {
        lock (_gate)
        {
            _contents.Ints.Remove(key);
            _contents.Texts[key] = value ?? "";
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_contents.Ints.Remove(key) | _contents.Texts.Remove(key)) Save();
        }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var json = File.ReadAllText(_path);
            _contents = JsonSerializer.Deserialize<Contents>(json) ?? throw new JsonException("empty document");
            _contents.Ints ??= new();
            _contents.Texts ??= new();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            _contents = new Contents();
            var aside = _path + ".unreadable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss");
            try
            {
                File.Move(_path, aside, overwrite: true);
                _log.Warning($"preferences at {_path} could not be read ({e.Message}); moved aside to {aside}, starting on defaults");
            }
            catch (Exception moveError)
            {
                _log.Warning($"preferences at {_path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); starting on defaults");
            }
        }
    }

    private void Save()
    {
        if (_path is null) return;
        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_contents, new JsonSerializerOptions { WriteIndented = true });
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences could not be saved to {_path}: {e.Message}");
        }
    }
}
