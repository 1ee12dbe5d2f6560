/*
 * Checks that GlobalInputManager passes pauses, resumes and the back key of a headless world on to
 * its static events. G.Init is not called, so the manager has to make the relay object for them by
 * itself.
 */
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public sealed class GlobalInputManagerTests
{
    // p: pause, r: resume, c: clear the check, s: set it again.
    [Theory]
    [InlineData("pr", 1)]
    [InlineData("r", 0)]
    [InlineData("cpr", 0)]
    [InlineData("cprspr", 1)]
    [InlineData("prpr", 2)]
    public void The_resume_event_follows_a_pause_while_the_check_is_set(string steps, int resumes)
    {
        // In "cprspr" the first pause and resume go unheard because the check is clear, and the
        // pair after "s" raises the event once. A lone "r" raises nothing, as no pause came before
        // it.
        using var game = new GameHost();
        int raised = 0;
        GlobalInputManager.AppResumeEvent += () => raised++;

        foreach (var step in steps)
        {
            switch (step)
            {
                case 'p': game.World.Pause(true); break;
                case 'r': game.World.Pause(false); break;
                case 'c': GlobalInputManager.AppPauseCheck = false; break;
                case 's': GlobalInputManager.AppPauseCheck = true; break;
            }
        }

        Assert.Equal(resumes, raised);
        Assert.Equal(GlobalInputManager.SlaveObjectName, Assert.Single(game.PersistentNames));
    }

    [Fact]
    public void The_back_key_reaches_the_back_key_event_once()
    {
        using var game = new GameHost();
        int backs = 0;
        GlobalInputManager.BackKeyEvent = () => backs++;
        game.Host.Step();

        game.Host.Back();
        // Three frames follow a single key press, so a press reported again in a later frame would
        // be counted.
        game.Host.Step(3);

        Assert.Equal(1, backs);
    }
}
