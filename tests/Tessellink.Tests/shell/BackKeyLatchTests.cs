/*
 * Tests who receives a press of the back key when several components ask for it through STM. A
 * press counts on release: the last component to ask in the release frame becomes its holder, and
 * the holder's next question is answered with true, once. Two Asker components record the frames
 * in which they got true, and the tests switch their asking on and off around PressBack to steer
 * who holds the latch.
 */
using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Shell;

namespace Tessellink.Tests.Shell;

public sealed class BackKeyLatchTests
{
    // Asks the latch in its per-frame step, as popups and the app-wide back-key relay do.
    private sealed class Asker : Component
    {
        public bool Asking = true;
        public readonly List<long> TrueInFrames = new();

        protected override void Update()
        {
            if (Asking && STM.I.Is_PRESS_BACK(this)) TrueInFrames.Add(Time.FrameCount);
        }
    }

    private static (Asker First, Asker Last) TwoAskers(GameHost game)
    {
        var first = new SceneObject("popup A").AddComponent<Asker>();
        var last = new SceneObject("popup B").AddComponent<Asker>();
        game.Host.Step();
        return (first, last);
    }

    /// <summary>Presses and releases the back key; returns the frame of the release.</summary>
    private static long PressBack(GameHost game)
    {
        game.Host.World.Input.PostBackKey(true);
        game.Host.Step();
        game.Host.World.Input.PostBackKey(false);
        game.Host.Step();
        return game.Host.World.Time.FrameCount;
    }

    [Fact]
    public void Only_the_last_asker_of_the_release_frame_gets_the_press_once_in_the_next_frame()
    {
        using var game = new GameHost();
        var (first, last) = TwoAskers(game);

        long release = PressBack(game);
        game.Host.Step(5);

        Assert.Empty(first.TrueInFrames);
        Assert.Equal(new[] { release + 1 }, last.TrueInFrames);
    }

    [Fact]
    public void The_latch_waits_for_its_holder_to_ask_again()
    {
        using var game = new GameHost();
        var (first, last) = TwoAskers(game);

        PressBack(game);
        last.Asking = false;
        game.Host.Step(3);
        last.Asking = true;
        game.Host.Step();
        game.Host.Step();

        Assert.Empty(first.TrueInFrames);
        // With the release in frame r, the holder is silent from r+1 to r+3, gets true in r+4 and
        // false in r+5, the current frame. Hence FrameCount - 1.
        Assert.Equal(new[] { game.Host.World.Time.FrameCount - 1 }, last.TrueInFrames);
    }

    [Fact]
    public void A_second_release_hands_the_latch_to_the_last_asker_of_that_frame()
    {
        using var game = new GameHost();
        var (first, last) = TwoAskers(game);

        // The first release leaves the latch with the first asker, which then falls silent before
        // using it. The second release must take it away, so asking again later gains it nothing.
        last.Asking = false;
        PressBack(game);
        last.Asking = true;
        first.Asking = false;
        long secondRelease = PressBack(game);
        first.Asking = true;
        game.Host.Step(3);

        Assert.Empty(first.TrueInFrames);
        Assert.Equal(new[] { secondRelease + 1 }, last.TrueInFrames);
    }

    [Fact]
    public void Holding_the_key_down_reaches_nobody_until_it_is_released()
    {
        using var game = new GameHost();
        var (first, last) = TwoAskers(game);

        game.Host.World.Input.PostBackKey(true);
        game.Host.Step(10);

        Assert.Empty(first.TrueInFrames);
        Assert.Empty(last.TrueInFrames);
    }
}
