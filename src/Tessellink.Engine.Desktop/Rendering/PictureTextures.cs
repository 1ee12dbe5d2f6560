using System.Runtime.CompilerServices;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// The textures of run-time pictures (downloaded banners and icons): each picture made into a texture
/// once, the texture kept while its picture lives and released once the picture is gone, so a long
/// session that shows picture after picture holds only the textures of the pictures still in use.
/// </summary>
public sealed class PictureTextures<T>(Func<IEncodedImage, T?> make, Action<T>? release) where T : class
{
    private sealed class Held(T? texture)
    {
        public T? Texture { get; } = texture;
    }

    private readonly ConditionalWeakTable<IEncodedImage, Held> _byPicture = new();
    private readonly List<(WeakReference<IEncodedImage> Picture, Held Entry)> _held = new();

    /// <summary>Pictures whose texture is held, after letting go of those whose picture is gone.</summary>
    public int Count
    {
        get
        {
            Sweep();
            return _held.Count;
        }
    }

    /// <summary>The textures held now.</summary>
    public IEnumerable<T> Textures => _held.Select(h => h.Entry.Texture).OfType<T>();

    /// <summary>The picture's texture; null (made once) when it cannot be made.</summary>
    public T? Get(IEncodedImage picture)
    {
        if (_byPicture.TryGetValue(picture, out var known)) return known.Texture;
        Sweep();
        var entry = new Held(make(picture));
        _byPicture.Add(picture, entry);
        _held.Add((new WeakReference<IEncodedImage>(picture), entry));
        return entry.Texture;
    }

    /// <summary>Releases the textures of pictures no longer alive.</summary>
    public void Sweep()
    {
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (_held[i].Picture.TryGetTarget(out _)) continue;
            if (_held[i].Entry.Texture is { } t) release?.Invoke(t);
            _held.RemoveAt(i);
        }
    }

    /// <summary>Releases every texture.</summary>
    public void Clear()
    {
        foreach (var (_, e) in _held)
            if (e.Texture is { } t) release?.Invoke(t);
        _held.Clear();
        _byPicture.Clear();
    }
}
