/*
 * Opens a named scene for a benchmark: it creates a headless host, sizes its window to the
 * reference screen, builds the scene and steps one frame before handing both back. The caller owns
 * the returned host and must dispose it. An unknown name throws.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Sheets.Framework;

namespace Tessellink.Bench;

/// <summary>The screens the renderer benchmarks draw, on a headless host whose window is the 720 x 1280 reference screen.</summary>
internal static class BenchScenes
{
    public const string WidgetSheetScene = "WidgetSheet";
    public const string LargestBoardScene = "LargestBoard";

    public static (HeadlessHost Host, UiRoot Root) Open(string scene)
    {
        Log.WritesToStandardError = false;
        var host = new HeadlessHost();
        host.World.Input.ScreenSize = new Vector2(ReferenceScreen.Width, ReferenceScreen.Height);
        var root = scene switch
        {
            WidgetSheetScene => WidgetSheet.Build(),
            LargestBoardScene => BoardSheet.Build(BoardSheet.LargestStage()),
            _ => throw new ArgumentException($"No scene {scene}.", nameof(scene)),
        };
        host.Step();
        return (host, root);
    }
}
