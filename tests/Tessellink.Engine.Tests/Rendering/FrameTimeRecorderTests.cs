using Tessellink.Engine.Desktop;

namespace Tessellink.Engine.Tests.Rendering;

/// <summary>The frame-time recorder's bookkeeping, driven as the window drives it.</summary>
public sealed class FrameTimeRecorderTests
{
    [Fact]
    public void AFrameIsEveryStepBeforeItsPresentAndKeepsThePhaseAndChangeOfItsPresent()
    {
        var frames = new FrameTimeRecorder { Phase = "lobby" };
        // A slow machine runs two fixed steps before one draw.
        frames.StepStarting(); Thread.Sleep(2); frames.StepDone();
        frames.StepStarting(); Thread.Sleep(2); frames.StepDone();
        frames.DrawStarting(); frames.DrawDone(ui: null, windowPixels: 100);
        frames.Change = "lobby -> chapter page";
        frames.Presented();
        // A present with nothing stepped or drawn since (the window's first) is no frame.
        frames.Presented();
        frames.DrawStarting(); frames.DrawDone(ui: null, windowPixels: 100);
        frames.Presented();

        Assert.Equal(2, frames.Frames.Count);
        var first = frames.Frames[0];
        Assert.Equal((0, "lobby", "lobby -> chapter page", 2), (first.Index, first.Phase, first.Change, first.Steps));
        Assert.True(first.UpdateMs >= 4, $"two steps of 2 ms took {first.UpdateMs} ms");
        Assert.Equal(first.UpdateMs + first.DrawMs + first.PresentMs, first.TotalMs);
        Assert.Equal(0, frames.Frames[1].Steps);
    }
}
