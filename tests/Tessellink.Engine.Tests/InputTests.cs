/*
 * Checks how posted input becomes per-frame state. Events wait in a queue until BeginFrame, which
 * turns them into pressed and released flags, typed text and an event list lasting one frame,
 * while holding and position carry over. InputTests drives an InputState directly, and
 * HostInputTests checks through a probe which frames see a host's tap and back key.
 */
using System.Numerics;

namespace Tessellink.Engine.Tests;

public sealed class InputTests
{
    /// <summary>
    /// xUnit builds a new test class instance for each case, so no input carries over between
    /// cases.
    /// </summary>
    private readonly InputState _input = new();

    private static readonly Vector2 A = new(10, 20), B = new(30, 40);

    public static TheoryData<string, string> PointerCases => new()
    {
        // Events posted before a frame, and the pointer state that frame sees: held, pressed, released.
        { "down", "held pressed" },
        { "down move", "held pressed" },
        { "down up", "pressed released" },
        { "up", "released" },
        { "move", "" },
    };

    [Theory]
    [MemberData(nameof(PointerCases))]
    public void QueuedPointerEventsBecomeTheNextFramesState(string events, string expected)
    {
        // Only "down" is posted at A and the rest at B, so the final position tells which event
        // came last.
        foreach (var e in events.Split(' '))
            _input.PostPointer(e switch { "down" => PointerPhase.Down, "up" => PointerPhase.Up, _ => PointerPhase.Move }, e == "down" ? A : B);
        // Posting alone changes nothing; the state moves only in BeginFrame.
        Assert.False(_input.PointerPressedThisFrame);
        Assert.Empty(_input.PointerEvents);

        _input.BeginFrame();
        var state = string.Join(" ", new[]
        {
            _input.PointerHeld ? "held" : null,
            _input.PointerPressedThisFrame ? "pressed" : null,
            _input.PointerReleasedThisFrame ? "released" : null,
        }.Where(s => s != null));
        Assert.Equal(expected, state);
        Assert.Equal(events.Split(' ').Length, _input.PointerEvents.Count);
        Assert.Equal(events.EndsWith("down", StringComparison.Ordinal) ? A : B, _input.PointerPosition);

        // The flags last one frame; holding and position stay.
        _input.BeginFrame();
        Assert.False(_input.PointerPressedThisFrame || _input.PointerReleasedThisFrame);
        Assert.Empty(_input.PointerEvents);
        Assert.Equal(expected.StartsWith("held", StringComparison.Ordinal), _input.PointerHeld);
    }

    [Fact]
    public void TheBackKeyPressesOnceWhileHeldAndReleasesOnce()
    {
        _input.PostBackKey(true);
        _input.BeginFrame();
        Assert.True(_input.BackPressedThisFrame && _input.BackHeld);

        // A second press without a release keeps the key held but must not raise the pressed flag
        // again.
        _input.PostBackKey(true); // key repeat
        _input.BeginFrame();
        Assert.False(_input.BackPressedThisFrame);
        Assert.True(_input.BackHeld);

        _input.PostBackKey(false);
        _input.BeginFrame();
        Assert.True(_input.BackReleasedThisFrame);
        Assert.False(_input.BackHeld || _input.BackPressedThisFrame);

        // Both flags show for a key pressed and released between two frames, and it ends up not
        // held.
        _input.PostBackKey(true);
        _input.PostBackKey(false);
        _input.BeginFrame();
        Assert.True(_input.BackPressedThisFrame && _input.BackReleasedThisFrame);
        Assert.False(_input.BackHeld);
    }

    [Fact]
    public void TypedTextAndBackspacesBelongToOneFrame()
    {
        _input.PostText("안");
        _input.PostText("녕");
        _input.PostBackspace();
        _input.BeginFrame();
        // The backspace is counted beside the text, not applied to it: both syllables remain and
        // the count is 1.
        Assert.Equal("안녕", _input.TypedText);
        Assert.Equal(1, _input.BackspacesThisFrame);
        _input.BeginFrame();
        Assert.Equal("", _input.TypedText);
        Assert.Equal(0, _input.BackspacesThisFrame);
    }
}

[Collection("engine")]
public sealed class HostInputTests : EngineTest
{
    [Fact]
    public void ATapIsADownFrameThenAnUpFrameAndBackIsEscape()
    {
        var seen = new List<string>();
        AddProbe(new SceneObject("ui"), "ui", p => p.OnUpdateDo = x =>
        {
            var i = x.World.Input;
            if (i.PointerPressedThisFrame) seen.Add($"down@{x.World.Time.FrameCount}");
            if (i.PointerReleasedThisFrame) seen.Add($"up@{x.World.Time.FrameCount}");
            if (i.BackPressedThisFrame) seen.Add($"back@{x.World.Time.FrameCount}");
        });
        // Uses up frame 1, so the tap takes frames 2 and 3 and the back key frame 4.
        Host.Step();
        Host.Tap(new Vector2(360, 640));
        Host.Back();
        Assert.Equal(new[] { "down@2", "up@3", "back@4" }, seen);
        Assert.Equal(new Vector2(360, 640), World.Input.PointerPosition);
    }
}
