using Tessellink.Tests.Framework;

namespace Tessellink.Tests.Shell;

[Collection(ProcessWideCollection.Name)]
public sealed class TextureCacheTests
{
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    [Fact]
    public void Cache_names_are_stable_and_differ_per_address()
    {
        string a = STM.CacheFileName("https://cdn.example/banner/1.png");
        Assert.Equal(a, STM.CacheFileName("https://cdn.example/banner/1.png"));
        Assert.NotEqual(a, STM.CacheFileName("https://cdn.example/banner/2.png"));
        Assert.Equal("9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08", STM.CacheFileName("test"));
    }

    [Fact]
    public void A_cached_picture_is_read_without_a_download()
    {
        using var game = new GameHost();
        const string url = "http://127.0.0.1:9/never-served.png";
        string path = STM.CacheFilePath(url)!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png);
        STM.Texture2DResult? got = null;
        var r = G.App.StartRoutine(STM.I.Load_Texture(url, x => got = x));
        Assert.True(r.IsDone);
        Assert.Equal(Png, got!.m_texture!.Data);
    }
}
