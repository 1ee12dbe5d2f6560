using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessellink.Engine;

/// <summary>
/// String keys and values kept in one file of the data folder (a JSON object). Changes are written
/// atomically at the end of any frame that made them and at exit; the file is readable only by its
/// owner. Each save keeps the file it replaces beside it as the last good copy (<see cref="BackupSuffix"/>).
/// <para>A damaged file is moved aside (never overwritten) and the last good copy is loaded in its place,
/// so a file cut short or scribbled over costs at most the last save, not the account. Only when the copy
/// is damaged too (or missing) does the store start empty, with both damaged files kept. If a damaged
/// file cannot be moved, nothing is saved in this run, so it stays as it was for repair.</para>
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    /// <summary>Added to the file's name for its last good copy.</summary>
    public const string BackupSuffix = ".bak";
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly object _gate = new();
    // Held for a whole save, so two saves never race and write an older snapshot last.
    private readonly object _saveGate = new();
    private bool _dirty;
    private bool _saveBlocked;
    private bool _lastSaveFailed;

    public PreferenceStore(string path)
    {
        FilePath = path;
        // A first run writes the (empty) file at its first save, so the store's place exists from the start.
        if (!File.Exists(path)) _dirty = true;
        Load();
    }

    public string FilePath { get; }
    /// <summary>The file as it was before the last save: what is loaded when the file is damaged.</summary>
    public string BackupPath => FilePath + BackupSuffix;
    public bool IsDirty { get { lock (_gate) return _dirty; } }

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value ?? "";
            _dirty = true;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0) =>
        float.TryParse(GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        lock (_gate) if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _values.Keys.ToArray(); } }

    /// <summary>Writes the file when something changed since the last save.</summary>
    public void Save()
    {
        lock (_saveGate)
        {
            string text;
            lock (_gate)
            {
                if (!_dirty || _saveBlocked) return;
                var obj = new JsonObject();
                foreach (var (k, v) in _values) obj[k] = v;
                text = obj.ToJsonString();
                _dirty = false;
            }
            try
            {
                AtomicFile.ReplaceAllText(FilePath, text, BackupPath, ownerOnly: true);
                if (_lastSaveFailed) Log.Info($"Preferences saved to {FilePath} again.");
                _lastSaveFailed = false;
            }
            catch (Exception e)
            {
                lock (_gate) _dirty = true;
                // Saves are tried every frame that changes a value: say it once, not sixty times a second.
                if (!_lastSaveFailed) Log.Error($"Could not save preferences to {FilePath} (kept in memory, tried again on the next change):", e);
                _lastSaveFailed = true;
            }
        }
    }

    private void Load()
    {
        bool fileThere = File.Exists(FilePath);
        bool backupThere = File.Exists(BackupPath);
        if (!fileThere && !backupThere) return;
        string? damage = null;
        if (fileThere)
        {
            if (TryRead(FilePath, out damage)) return;
            damage = $"Preference file {FilePath} is damaged ({damage})";
            // Kept in place when it cannot be moved; the copy still serves this run.
            TryMoveAside(FilePath, damage);
        }
        string what = damage ?? $"Preference file {FilePath} is missing";
        if (!backupThere)
        {
            Log.Error(what + "; there is no earlier copy, starting empty.");
            return;
        }
        if (TryRead(BackupPath, out var backupDamage))
        {
            // The file is written again from the copy at the next save; the copy itself stays as it is.
            _dirty = true;
            Log.Error(what + $"; the last good copy {BackupPath} is loaded in its place (the last save may be missing).");
            return;
        }
        TryMoveAside(BackupPath, what + $"; its last good copy {BackupPath} is damaged too ({backupDamage})");
        Log.Error($"No readable preferences in {FilePath} or {BackupPath}: starting empty, the damaged files kept for repair.");
    }

    /// <summary>Reads a stored file into the values; false with what is wrong (the values left empty) when it is damaged.</summary>
    private bool TryRead(string path, out string? damage)
    {
        damage = null;
        try
        {
            // Strict decoding: bytes that are not UTF-8 mean damage, not text to patch with U+FFFD.
            var text = StrictUtf8.GetString(File.ReadAllBytes(path)).TrimStart('\uFEFF');
            var node = JsonNode.Parse(text);
            if (node is not JsonObject obj) throw new JsonException("not a JSON object");
            foreach (var (k, v) in obj)
                if (v is JsonValue jv && jv.TryGetValue<string>(out var s)) _values[k] = s;
            return true;
        }
        // ArgumentException: a key twice, or bytes that are not UTF-8 (DecoderFallbackException).
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _values.Clear();
            damage = e.Message;
            return false;
        }
    }

    /// <summary>Moves a damaged file out of the way for repair; when it cannot be moved, nothing is
    /// saved in this run, so no save ever lands on it.</summary>
    private bool TryMoveAside(string path, string damage)
    {
        try
        {
            var aside = AtomicFile.MoveAside(path, DateTime.UtcNow);
            Log.Error($"{damage}; kept as {aside}.");
            return true;
        }
        catch (Exception moveError)
        {
            _saveBlocked = true;
            Log.Error($"{damage} and could not be moved aside; preferences are not saved in this run so it stays as it is:", moveError);
            return false;
        }
    }
}
