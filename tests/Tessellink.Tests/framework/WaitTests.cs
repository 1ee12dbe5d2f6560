/*
 * Checks that a routine waiting on unscaled seconds finishes while the time scale is 0, and that a
 * fixed-seconds wait does not.
 */
using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public sealed class WaitTests
{
    [Fact]
    public void Unscaled_seconds_pass_while_the_game_is_paused_by_its_time_scale()
    {
        using var game = new GameHost();
        G.Init();
        game.World.Time.TimeScale = 0;
        var fixedRoutine = G.App.StartRoutine(Body(new WaitForFixedSeconds(0.1f)));
        var routine = G.App.StartRoutine(Body(new WaitForUnscaledSeconds(0.5f)));

        // After 0.45 s the 0.5 s wait is still open; 0.55 s ends it. The 0.1 s fixed wait ends
        // only once the scale is 1 again.
        game.Host.StepSeconds(0.45);
        Assert.False(routine.IsDone);
        game.Host.StepSeconds(0.1);
        Assert.True(routine.IsDone);
        Assert.False(fixedRoutine.IsDone);

        game.World.Time.TimeScale = 1;
        game.Host.StepSeconds(0.15);
        Assert.True(fixedRoutine.IsDone);
    }

    private static IEnumerator Body(Wait wait)
    {
        yield return wait;
    }
}
