using Microsoft.Xna.Framework.Graphics;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// A frame's vertices and indices and the draw calls over them: triangles appended one after another join
/// the last call while their texture and scissor stay the same. Needs no graphics device.
/// </summary>
public sealed class TriangleBuffer<T> where T : class
{
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private int[] _indices = new int[6144];
    private readonly List<UiBatch<T>> _batches = new();

    public ReadOnlySpan<VertexPositionColorTexture> Vertices => _vertices.AsSpan(0, VertexCount);
    public VertexPositionColorTexture[] VertexArray => _vertices;
    public int[] IndexArray => _indices;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public IReadOnlyList<UiBatch<T>> Batches => _batches;

    public void Clear()
    {
        VertexCount = IndexCount = 0;
        _batches.Clear();
    }

    /// <summary>Makes room for more vertices and indices; returns the first free vertex.</summary>
    public int Reserve(int vertices, int indices)
    {
        if (VertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + vertices));
        if (IndexCount + indices > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + indices));
        return VertexCount;
    }

    /// <summary>Counts <paramref name="count"/> vertices written from the first free one as used.</summary>
    public void CommitVertices(int count) => VertexCount += count;

    /// <summary>Counts <paramref name="indexCount"/> indices written from <see cref="IndexCount"/> as one draw's triangles.</summary>
    public void Append(T texture, ScissorRect scissor, int indexCount)
    {
        if (indexCount == 0) return;
        if (_batches.Count > 0 && ReferenceEquals(_batches[^1].Texture, texture) && _batches[^1].Scissor == scissor)
        {
            var last = _batches[^1];
            _batches[^1] = last with { TriangleCount = last.TriangleCount + indexCount / 3 };
        }
        else _batches.Add(new UiBatch<T>(texture, scissor, IndexCount, indexCount / 3));
        IndexCount += indexCount;
    }

    /// <summary>Adds the triangles of <paramref name="indices"/> (three a triangle, relative to
    /// <paramref name="firstVertex"/>), leaving out any that names a vertex past <paramref name="vertexCount"/>.</summary>
    public int AddTriangles(IReadOnlyList<int> indices, int firstVertex, int vertexCount)
    {
        int count = 0;
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= vertexCount || (uint)b >= vertexCount || (uint)c >= vertexCount) continue;
            _indices[IndexCount + count++] = firstVertex + a;
            _indices[IndexCount + count++] = firstVertex + b;
            _indices[IndexCount + count++] = firstVertex + c;
        }
        return count;
    }
}
