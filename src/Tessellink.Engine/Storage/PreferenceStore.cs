using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessellink.Engine;

/// <summary>
/// String keys and values kept in one file of the data folder (a JSON object). Changes are written
/// atomically at the end of any frame that made them and at exit; the file is readable only by its
/// owner. A damaged file is moved aside (never overwritten) and the store starts empty; if it cannot be
/// moved, nothing is saved in this run, so the damaged file stays as it was for repair.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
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
        Load();
    }

    public string FilePath { get; }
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
                AtomicFile.WriteAllText(FilePath, text, ownerOnly: true);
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
        if (!File.Exists(FilePath)) return;
        try
        {
            // Strict decoding: bytes that are not UTF-8 mean damage, not text to patch with U+FFFD.
            var text = StrictUtf8.GetString(File.ReadAllBytes(FilePath)).TrimStart('\uFEFF');
            var node = JsonNode.Parse(text);
            if (node is not JsonObject obj) throw new JsonException("not a JSON object");
            foreach (var (k, v) in obj)
                if (v is JsonValue jv && jv.TryGetValue<string>(out var s)) _values[k] = s;
        }
        // ArgumentException: a key twice, or bytes that are not UTF-8 (DecoderFallbackException).
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _values.Clear();
            try
            {
                var aside = AtomicFile.MoveAside(FilePath, DateTime.UtcNow);
                Log.Error($"Preference file {FilePath} is damaged ({e.Message}); kept as {aside}, starting empty.");
            }
            catch (Exception moveError)
            {
                _saveBlocked = true;
                Log.Error($"Preference file {FilePath} is damaged ({e.Message}) and could not be moved aside; preferences are not saved in this run so it stays as it is:", moveError);
            }
        }
    }
}
