using System.Collections;
using System.Net.Http;
using System.Security.Cryptography;
using System.Text;
using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// Save files under "Contents/" in the data folder, optionally enciphered for this device, and downloads
/// of text and images as routines stepped once a frame.
/// <para>
/// A save file is a short marker line that says whether the rest is enciphered ("TLSV1P\n" plain,
/// "TLSV1E\n" enciphered), then the UTF-8 text, or its ciphertext. Nothing in a file decides what type
/// is made of it: the content is always one text.
/// </para>
/// </summary>
public class ResourceManager : Component
{
    public const string SaveFolder = "Contents/";
    public const float ImageTimeoutSeconds = 30f;

    private static readonly byte[] PlainMarker = "TLSV1P\n"u8.ToArray();
    private static readonly byte[] EncipheredMarker = "TLSV1E\n"u8.ToArray();
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Not read by the game.</summary>
    public string RootPath { get; set; } = "";

    /// <summary>A copy of the packaged template at <paramref name="path"/> under <paramref name="parent"/>,
    /// in the template's own active state; null (logged) when there is no such template.</summary>
    public SceneObject? LoadTemplate(string path, SceneObject? parent = null) => World.Templates.Instantiate(path, parent);

    /// <summary>The text of a save file; null when it is missing or cannot be read.</summary>
    public string? LoadText(string path, bool decrypt) => LoadTextInFile(path, decrypt);

    public bool SaveContentsText(string path, string text, bool encrypt) => SaveTextInFile(path, text, encrypt);

    public bool SaveTextInFile(string path, string text, bool encrypt)
    {
        try { return SaveFile(path, text, encrypt); }
        catch (Exception e)
        {
            Log.Error("SaveContentsText Error! : " + path + "\n" + e);
            return false;
        }
    }

    /// <summary>Reads a save file; a file asked without decrypt that turns out enciphered is read again
    /// deciphered. Null (with a warning) when it is missing, damaged or from another device.</summary>
    public string? LoadTextInFile(string path, bool decrypt)
    {
        try { return LoadFile(path, decrypt); }
        catch (Exception first) when (!decrypt)
        {
            try { return LoadFile(path, true); }
            catch (Exception e)
            {
                Log.Warning("Contents LoadText Failed: " + e + " (read as plain: " + first.Message + ")");
                return null;
            }
        }
        catch (Exception e)
        {
            Log.Warning("Contents LoadText Failed: " + e);
            return null;
        }
    }

    /// <summary>Stores the text at "Contents/" + path; false (logged) on any error.</summary>
    public bool SaveFile(string path, string data, bool encrypt)
    {
        try
        {
            var body = Encoding.UTF8.GetBytes(data);
            if (encrypt) body = EncryptionHelper.Encrypt(body);
            var marker = encrypt ? EncipheredMarker : PlainMarker;
            var bytes = new byte[marker.Length + body.Length];
            marker.CopyTo(bytes, 0);
            body.CopyTo(bytes, marker.Length);
            return PathHelper.SaveData(SavePath(path), bytes);
        }
        catch (Exception e)
        {
            Log.Error("SaveFile Error! : " + path + "\n" + e);
            return false;
        }
    }

    /// <summary>
    /// The text of "Contents/" + path; null when there is no such file. A file whose marker does not match
    /// <paramref name="decrypt"/>, a damaged file or one enciphered on another device raises an error.
    /// </summary>
    public string? LoadFile(string path, bool decrypt)
    {
        var relative = SavePath(path);
        var file = PathHelper.GetPersistentFile(relative);
        if (file == null)
        {
            Log.Warning("LoadFile : " + relative);
            return null;
        }
        var bytes = File.ReadAllBytes(file);
        bool enciphered;
        if (bytes.AsSpan().StartsWith(EncipheredMarker)) enciphered = true;
        else if (bytes.AsSpan().StartsWith(PlainMarker)) enciphered = false;
        else throw new InvalidDataException($"{relative} is not a save file.");
        if (enciphered != decrypt)
            throw new InvalidDataException(enciphered ? $"{relative} is enciphered." : $"{relative} is not enciphered.");
        var body = bytes[PlainMarker.Length..];
        if (decrypt) body = EncryptionHelper.Decrypt(body);
        return StrictUtf8.GetString(body);
    }

    // "Contents/" + the caller's path with every backslash turned into "/".
    private static string SavePath(string path) => (SaveFolder + path).Replace('\\', '/');

    // ---- downloads ------------------------------------------------------------------------------

    /// <summary>
    /// Downloads the request's address as text. Success sets <see cref="DownloadRequest.Text"/> and
    /// <see cref="DownloadRequest.IsLoaded"/>; an error, a status of 400 or more, or the time-out sets
    /// IsLoaded and <see cref="DownloadRequest.IsFailed"/> with Text "". An empty address ends at once with
    /// IsLoaded false.
    /// </summary>
    public IEnumerator ProcessDownloadFile(DownloadRequest request, float timeout)
    {
        request.IsLoaded = false;
        request.IsFailed = false;
        request.Error = null;
        request.Text = "";
        return Download(request.Url, timeout, static (content, ct) => content.ReadAsStringAsync(ct), (text, error) =>
        {
            if (error != null)
            {
                Log.Warning("ProcessDownloadFile WWW ERROR :: " + error);
                request.Error = error;
                request.IsFailed = true;
            }
            else request.Text = text ?? "";
            request.IsLoaded = true;
        });
    }

    /// <summary>
    /// Downloads an image. Success sets <see cref="Texture2DRequest.Texture2D"/>; a network or HTTP error, a
    /// body that is no image, or <paramref name="timeout"/> seconds without an answer leave it null with
    /// IsLoaded and IsFailed set. An empty address ends at once with IsLoaded false.
    /// </summary>
    public IEnumerator ProcessLoadTextureFromUrl(Texture2DRequest request, float timeout = ImageTimeoutSeconds)
    {
        request.IsLoaded = false;
        request.IsFailed = false;
        request.Error = null;
        request.Texture2D = null;
        return Download(request.Url, timeout, static (content, ct) => content.ReadAsByteArrayAsync(ct), (bytes, error) =>
        {
            var image = error == null ? WebImage.FromBytes(bytes ?? []) : null;
            if (image == null)
            {
                error ??= "the body is not an image";
                Log.Warning("ProcessLoadTextureFromUrl ERROR :: " + error);
                request.Error = error;
                request.IsFailed = true;
            }
            request.Texture2D = image;
            request.IsLoaded = true;
        });
    }

    // Fetches the address off the main thread and polls it once a frame until it answers or the time
    // (real seconds) is up; then hands the body or the error to finish. An empty address ends at once.
    private IEnumerator Download<T>(string? url, float timeout, Func<HttpContent, CancellationToken, Task<T>> read,
        Action<T?, string?> finish)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Info("url is null");
            yield break;
        }
        Log.Info("downloading... :: " + url);
        var fetch = new Fetch<T>(url, read);
        double deadline = Time.UnscaledTime + timeout;
        while (!fetch.IsDone)
        {
            if (Time.UnscaledTime > deadline)
            {
                fetch.Abandon();
                finish(default, "timeout");
                yield break;
            }
            yield return null;
        }
        finish(fetch.Result, fetch.Error);
    }

    /// <summary>One HTTP GET on the thread pool, polled by a routine; nothing here touches the scene.</summary>
    private sealed class Fetch<T>
    {
        private readonly CancellationTokenSource _cancel = new();
        private readonly Task<T> _task;

        public Fetch(string url, Func<HttpContent, CancellationToken, Task<T>> read)
        {
            var ct = _cancel.Token;
            _task = Task.Run(async () =>
            {
                using var response = await Http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
                if ((int)response.StatusCode >= 400)
                    throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                return await read(response.Content, ct).ConfigureAwait(false);
            }, ct);
        }

        public bool IsDone => _task.IsCompleted;
        public T? Result => _task.IsCompletedSuccessfully ? _task.Result : default;

        public string? Error => _task.IsCompletedSuccessfully ? null
            : _task.Exception?.GetBaseException().Message ?? "cancelled";

        public void Abandon() => _cancel.Cancel();
    }
}
