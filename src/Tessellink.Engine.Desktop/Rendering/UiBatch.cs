namespace Tessellink.Engine.Desktop;

/// <summary>One draw call: triangles of one texture under one scissor rectangle (window pixels, y down).</summary>
public readonly record struct UiBatch<T>(T Texture, ScissorRect Scissor, int FirstIndex, int TriangleCount) where T : class;
