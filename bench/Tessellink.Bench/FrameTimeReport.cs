/*
 * Turns the recorded frames of a scripted run into one block of text. Write emits the sections in
 * order, and Row, Split, Over and Percentile work out the figures. Sections are picked by the text
 * of each frame's Phase and Change, so the "boot" label and the "drag" prefix here must match what
 * RoadScript sets. Verdicts are only printed; a missed budget changes nothing else.
 */
using System.Globalization;
using System.Text;
using Tessellink.Engine.Desktop;

namespace Tessellink.Bench;

/// <summary>
/// The scripted run's frames as a table: per phase p50, p95, p99 and max of the frame time with the frames
/// over one 60 Hz frame; per screen change the frames over it; the collections and allocation while a piece
/// was held; the heaviest frames with their step, draw and present split; and each budget's verdict.
/// </summary>
internal static class FrameTimeReport
{
    /// <summary>
    /// About 16.67 ms, slightly less than the 16.7 shown in the headings; counting uses this exact
    /// value.
    /// </summary>
    public const double FrameBudgetMs = 1000.0 / 60.0;
    public const double P99BudgetMs = 8.0;
    /// <summary>
    /// Applies to each named screen change separately and is inclusive: two slow frames are met,
    /// three are missed.
    /// </summary>
    public const int OverBudgetPerChange = 2;

    public static string Write(IReadOnlyList<FrameTime> frames, int drags, int dragCollections, string graphics)
    {
        var s = new StringBuilder();
        // Boot frames stay in the whole-run row and get their own phase row, but are kept out of
        // the heaviest list and the p99 verdict.
        var afterBoot = frames.Where(f => f.Phase != "boot").ToList();
        s.AppendLine(Invariant($"Frame times of the scripted road ({frames.Count} frames; {graphics})"));
        s.AppendLine("frame time = world steps + draw + present (the wait for the next 60 Hz tick left out), in ms; step, draw and");
        s.AppendLine("present p50/p99 apart; calls, triangles and cover (pixels of every triangle over the window's, unclipped) are means");
        s.AppendLine();
        s.AppendLine(Invariant($"{"phase",-40} {"frames",6} {"p50",7} {"p95",7} {"p99",7} {"max",7} {">16.7",6} {"step 50/99",11} {"draw 50/99",11} {"pres 50/99",11} {"calls",6} {"tris",6} {"cover",6}"));
        Row(s, "whole run", frames);
        Row(s, "after boot", afterBoot);
        // GroupBy yields groups in order of first appearance, so the rows follow the road. Frames
        // of a phase that is entered again later join its first row.
        foreach (var group in frames.GroupBy(f => f.Phase)) Row(s, group.Key, group.ToList());

        s.AppendLine();
        s.AppendLine(Invariant($"{"screen change",-40} {"frames",6} {">16.7",6} {"max",7} {"sum",8}"));
        // Frames with no change label are skipped. RoadScript puts the lap into each name, so a
        // first and a second visit are judged apart.
        var changes = frames.Where(f => f.Change != null).GroupBy(f => f.Change!).ToList();
        foreach (var change in changes)
        {
            var list = change.ToList();
            s.AppendLine(Invariant($"{change.Key,-40} {list.Count,6} {Over(list),6} {list.Max(f => f.TotalMs),7:F2} {list.Sum(f => f.TotalMs),8:F1}"));
        }

        var dragFrames = frames.Where(f => f.Phase.StartsWith("drag", StringComparison.Ordinal)).ToList();
        s.AppendLine();
        // Average and Max throw on an empty sequence, so a run without drag frames prints 0
        // instead.
        s.AppendLine(Invariant($"drags: {drags}, {dragFrames.Count} frames held, collections while held {dragCollections}, ") +
                     Invariant($"allocated on the game thread {(dragFrames.Count == 0 ? 0 : dragFrames.Average(f => f.AllocatedBytes)):F0} B a frame (max {(dragFrames.Count == 0 ? 0 : dragFrames.Max(f => f.AllocatedBytes))})"));

        s.AppendLine();
        s.AppendLine("heaviest frames after boot:");
        s.AppendLine(Invariant($"{"#",6} {"phase",-36} {"change",-40} {"total",7} {"step",7} {"draw",7} {"pres",7} {"steps",5} {"gc",3} {"alloc KB",9} {"calls",6} {"cover",6}"));
        foreach (var f in afterBoot.OrderByDescending(f => f.TotalMs).Take(15))
        {
            s.AppendLine(Invariant($"{f.Index,6} {f.Phase,-36} {f.Change ?? "",-40} {f.TotalMs,7:F2} {f.UpdateMs,7:F2} {f.DrawMs,7:F2} {f.PresentMs,7:F2} {f.Steps,5} {f.Collections,3} {f.AllocatedBytes / 1024.0,9:F1} {f.DrawCalls,6} {f.Overdraw,6:F2}"));
        }

        s.AppendLine();
        double p99 = Percentile(afterBoot, 0.99);
        // Strictly below the budget counts as met. With no frames after boot, Percentile returns 0
        // and the line reads as met.
        s.AppendLine(Invariant($"budget p99 < {P99BudgetMs} ms after boot: {p99:F2} ms  {(p99 < P99BudgetMs ? "met" : "MISSED")}"));
        foreach (var change in changes)
        {
            int over = Over(change.ToList());
            s.AppendLine(Invariant($"budget <= {OverBudgetPerChange} frames over 16.7 ms, {change.Key}: {over}  {(over <= OverBudgetPerChange ? "met" : "MISSED")}"));
        }
        s.AppendLine(Invariant($"budget no collection during a drag: {dragCollections}  {(dragCollections == 0 ? "met" : "MISSED")}"));
        return s.ToString();
    }

    private static void Row(StringBuilder s, string name, IReadOnlyList<FrameTime> list)
    {
        // An empty list gets no row; without this return, Max and Average below would throw.
        if (list.Count == 0) return;
        s.AppendLine(Invariant($"{name,-40} {list.Count,6} {Percentile(list, 0.50),7:F2} {Percentile(list, 0.95),7:F2} {Percentile(list, 0.99),7:F2} {list.Max(f => f.TotalMs),7:F2} {Over(list),6} ") +
                     Invariant($"{Split(list, f => f.UpdateMs),11} {Split(list, f => f.DrawMs),11} {Split(list, f => f.PresentMs),11} {list.Average(f => f.DrawCalls),6:F0} {list.Average(f => f.Triangles),6:F0} {list.Average(f => f.Overdraw),6:F2}"));
    }

    /// <summary>
    /// The two percentiles are sorted out independently for the chosen part of the frame, so they
    /// usually come from different frames than the total's p50 and p99.
    /// </summary>
    private static string Split(IReadOnlyList<FrameTime> list, Func<FrameTime, double> of) =>
        Invariant($"{Percentile(list, 0.50, of):F1}/{Percentile(list, 0.99, of):F1}");

    /// <summary>
    /// A frame of exactly FrameBudgetMs is not over.
    /// </summary>
    private static int Over(IReadOnlyList<FrameTime> list) => list.Count(f => f.TotalMs > FrameBudgetMs);

    /// <summary>Nearest-rank percentile.</summary>
    public static double Percentile(IReadOnlyList<FrameTime> list, double p, Func<FrameTime, double>? of = null)
    {
        if (list.Count == 0) return 0;
        var sorted = list.Select(of ?? (f => f.TotalMs)).Order().ToArray();
        // Example: p = 0.95 over 50 values gives 47.5, rounded up to rank 48, which is index 47 of
        // the ascending array. The clamp below keeps p = 0 on the first value.
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture is applied, so
    /// decimals use a point on any machine.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
