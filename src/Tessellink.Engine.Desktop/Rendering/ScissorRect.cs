namespace Tessellink.Engine.Desktop;

/// <summary>A scissor rectangle in window pixels: x and y of its top-left corner, y down.</summary>
public readonly record struct ScissorRect(int X, int Y, int Width, int Height);
