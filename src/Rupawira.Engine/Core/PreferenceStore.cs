using System.Text.Json;

namespace Rupawira.Engine;

/// The persistent key-value store of ints and texts. A change is kept in memory at once and written by a
/// worker, so the frame never waits for the disk; changes that come faster than the disk take them are
/// written together as the latest state. Each write is atomic (temporary file, flush, rename, folder
/// flush), so a kill at any moment leaves the old state or the new. A file that cannot be read, or is not
/// of the store's shape, is moved aside with one log line; the values in it that still read correctly stay.
/// A file far larger than a store of a few keys ever grows is moved aside whole, as is a folder in its place.
/// When the disk takes no writes the values live on in memory and each failed save is a log line.
public sealed class PreferenceStore
{
    private const string IntsSection = "ints";
    private const string TextsSection = "texts";
    public const int MaxFileBytes = 1 << 20;
    public const int MaxEntries = 4000;

    private readonly string? _path;
    private readonly EngineLog _log;
    private readonly IDiskSteps _disk;
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _texts = new();
    private long _changes;
    private long _written;
    private bool _writing;

    private PreferenceStore(string? path, EngineLog log, IDiskSteps disk)
    {
        _path = path;
        _log = log;
        _disk = disk;
    }

    public static PreferenceStore InMemory(EngineLog log) => new(null, log, SystemDiskSteps.Instance);

    /// Opens the store backed by a file (created on the first change); disk stands in for the real disk in tests.
    public static PreferenceStore Open(string path, EngineLog log, IDiskSteps? disk = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), log, disk ?? SystemDiskSteps.Instance);
        AtomicFile.RemoveLeftovers(store._path!);
        store.Load();
        return store;
    }

    public string? FilePath => _path;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _texts.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _texts.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            _texts.Remove(key);
            _ints[key] = value;
            Changed();
        }
    }

    public void SetString(string key, string? value)
    {
        lock (_gate)
        {
            _ints.Remove(key);
            _texts[key] = value ?? "";
            Changed();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_ints.Remove(key) | _texts.Remove(key)) Changed();
        }
    }

    /// Whether a change is still being written (Flush would wait for it).
    public bool IsWriting
    {
        get { lock (_gate) return _writing; }
    }

    /// Waits until every change made so far is on disk (or has failed with a log line).
    public void Flush()
    {
        lock (_gate)
        {
            while (_writing) Monitor.Wait(_gate);
        }
    }

    // Called under the gate.
    private void Changed()
    {
        if (_path is null) return;
        _changes++;
        if (_writing) return;
        _writing = true;
        ThreadPool.UnsafeQueueUserWorkItem(_ => WriteChanges(), null);
    }

    private void WriteChanges()
    {
        while (true)
        {
            long version;
            KeyValuePair<string, int>[] ints;
            KeyValuePair<string, string>[] texts;
            lock (_gate)
            {
                if (_written == _changes)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                version = _changes;
                // A copy under the gate and the text outside it, so a change on the frame waits microseconds at most.
                ints = [.. _ints];
                texts = [.. _texts];
            }
            var bytes = Serialize(ints, texts);
            // The new file is the temporary one renamed, so it is private (0600) whatever the old one was.
            try { AtomicFile.Write(_path!, bytes, ownerOnly: true, _disk); }
            catch (Exception e)
            {
                _log.Error($"preferences could not be saved to {_path}: {e.Message}");
            }
            lock (_gate) _written = version;
        }
    }

    private static byte[] Serialize(KeyValuePair<string, int>[] ints, KeyValuePair<string, string>[] texts)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject(IntsSection);
            foreach (var (key, value) in ints) json.WriteNumber(key, value);
            json.WriteEndObject();
            json.WriteStartObject(TextsSection);
            foreach (var (key, value) in texts) json.WriteString(key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        var path = _path!;
        string? fault;
        try
        {
            if (ReadableFile.ReadBytes(path, MaxFileBytes) is not { } bytes) return;
            fault = Read(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = e.Message;
        }
        if (fault is null) return;

        var kept = _ints.Count + _texts.Count;
        var keptText = kept == 0 ? "starting on defaults" : $"keeping the {kept} value(s) that still read correctly";
        try
        {
            var aside = AsideName(path);
            if (Native.KindOf(path) == FileKind.Directory) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
            _log.Warning($"preferences at {path} could not be read ({fault}); moved aside to {aside}, {keptText}");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"preferences at {path} could not be read ({fault}) nor moved aside ({moveError.Message}); {keptText}");
        }
        // What was kept is written back at once, so the next start finds it even if nothing changes.
        if (kept > 0)
            lock (_gate) Changed();
    }

    // "prefs.json.unreadable-20261225-103000", with "-2", "-3"... when an earlier one of that second is there.
    private static string AsideName(string path)
    {
        var stem = path + ".unreadable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var aside = n == 1 ? stem : $"{stem}-{n}";
            if (Native.KindOf(aside) == FileKind.Missing) return aside;
        }
    }

    /// Reads a file's contents into the store; returns what is wrong with its shape, or null when nothing is.
    /// Entries of the right type are taken even when something else in the file is wrong.
    private string? Read(byte[] bytes)
    {
        try { return JsonFile.Read(bytes, Read); }
        catch (InvalidDataException e) { return e.Message; }
    }

    private string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return $"the file holds a {root.ValueKind}, not an object";
        var entries = 0;
        foreach (var section in root.EnumerateObject())
            entries += section.Value.ValueKind == JsonValueKind.Object ? section.Value.EnumerateObject().Count() : 1;
        if (entries > MaxEntries) return $"it holds {entries} entries, more than the {MaxEntries} a store may hold";
        var faults = new List<string>();
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not (IntsSection or TextsSection)) { faults.Add($"unknown key '{section.Name}'"); continue; }
            if (section.Value.ValueKind != JsonValueKind.Object) { faults.Add($"'{section.Name}' is not an object"); continue; }
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (section.Name == IntsSection && entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var number))
                    _ints[entry.Name] = number;
                else if (section.Name == TextsSection && entry.Value.ValueKind == JsonValueKind.String)
                    _texts[entry.Name] = entry.Value.GetString()!;
                else
                    faults.Add($"'{entry.Name}' in '{section.Name}' is not {(section.Name == IntsSection ? "a whole number" : "a text")}");
            }
        }
        return faults.Count == 0 ? null : string.Join("; ", faults);
    }
}
