/*
 * Runs the platform manager's sign-in routines against a test game whose game services answer at
 * once or hold the answer until the test sends it. The first test tries an unregistered service
 * kind and then a registered one, to show that the failure leaves the manager free. The second
 * starts two sign-ins together and counts how many reach the service. Routines advance with the
 * host's frames, so a result that needs the service is read after stepping the host.
 */
using Tessellink.Framework;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

public sealed class PlatformManagerTests
{
    [Fact]
    public void Services_are_registered_at_start_up_and_unknown_kinds_fail_without_blocking_later_sign_ins()
    {
        using var game = new StoreGame();
        var platform = G.Platform;
        Assert.Same(platform.GameService, platform.Game);
        Assert.Equal(ServiceType.Google, platform.GameType);
        Assert.False(platform.IsAuth(ServiceType.Google));
        Assert.Throws<KeyNotFoundException>(() => platform.IsAuth(ServiceType.GameCenter));

        var center = new AuthResult();
        // The routine for an unregistered kind ends inside StartRoutine, before a frame passes. It
        // must leave IsLoginProcessing false, or later sign-ins would wait for it.
        var routine = platform.StartRoutine(platform.ProcessAuth(ServiceType.GameCenter, center));
        Assert.True(routine.IsDone);
        Assert.False(center.IsSuccess);
        Assert.False(platform.IsLoginProcessing);
        bool? answer = null;
        platform.CheckLogin(ServiceType.GameCenter, a => answer = a);
        Assert.False(answer);

        game.GameServices.SignInAnswer = true;
        var google = new AuthResult();
        var signIn = platform.StartRoutine(platform.ProcessAuth(ServiceType.Google, google));
        game.Host.StepUntil(() => signIn.IsDone);
        Assert.True(google.IsSuccess);
    }

    [Fact]
    public void Sign_ins_run_one_at_a_time_and_check_login_waits_for_the_running_one()
    {
        using var game = new StoreGame();
        var services = game.GameServices;
        services.SignInAnswer = null;
        var platform = G.Platform;
        var first = new AuthResult();
        var second = new AuthResult();
        var a = platform.StartRoutine(platform.ProcessAuth(ServiceType.Google, first));
        var b = platform.StartRoutine(platform.ProcessAuth(ServiceType.Google, second));
        bool? checkedIn = null;
        platform.CheckLogin(ServiceType.Google, r => checkedIn = r);
        // CheckSubmit does not wait for the running sign-in: it has answered false while the first
        // one is still held.
        bool? submitted = null;
        platform.CheckSubmit(ServiceType.Google, r => submitted = r);
        game.Host.Step(5);
        Assert.Equal(1, services.SignInCount);
        Assert.False(submitted);

        // SignInAnswer is set before the held sign-in is answered, because the second one starts
        // after that and has to be answered by itself; left null, it would hang.
        services.SignInAnswer = true;
        services.AnswerSignIns(true);
        game.Host.StepUntil(() => a.IsDone && b.IsDone && checkedIn != null);
        Assert.True(first.IsSuccess);
        Assert.True(second.IsSuccess);
        Assert.Equal(2, services.SignInCount);
        Assert.True(checkedIn);
    }
}
