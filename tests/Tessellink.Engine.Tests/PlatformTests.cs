using System.Net;
using System.Net.Sockets;

namespace Tessellink.Engine.Tests;

[Collection("engine")]
public sealed class PlatformTests : FolderTest
{
    /// <summary>
    /// The scheme decides, whatever its letter case: http, https and mailto pass. Text without a
    /// scheme is refused too, including a bare host name, a path and something that looks like a
    /// command option.
    /// </summary>
    public static TheoryData<string?, bool> Urls => new()
    {
        { "https://example.com/patch?ver=1.2&lang=ko", true },
        { "http://127.0.0.1:8080/", true },
        { "HTTPS://EXAMPLE.COM", true },
        { "mailto:help@example.com?subject=문의", true },
        { "itms-apps://itunes.apple.com/app/id1", false },
        { "javascript:alert(1)", false },
        { "file:///etc/passwd", false },
        { "/etc/passwd", false },
        { "ftp://example.com/", false },
        { "market://details?id=x", false },
        { "example.com", false },
        { "--help", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void OnlyWebAndMailAddressesAreOpened(string? url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
        var recorder = new RecordingUrlOpener();
        using var log = Log.Capture();
        Assert.Equal(allowed, recorder.Open(url!));
        // A refused address must not reach the recorder at all, and the refusal must leave a
        // warning.
        Assert.Equal(allowed ? new[] { url! } : Array.Empty<string>(), recorder.Opened);
        Assert.Equal(!allowed, log.Contains("Refused to open", LogLevel.Warning));
    }

    [Fact]
    public void TheSystemOpenerPassesTheAddressAsOneArgumentAndNeverThroughAShell()
    {
        // The opener used below is a shell script with Unix permission bits, neither of which
        // works on Windows.
        if (OperatingSystem.IsWindows()) return;
        var record = Path.Combine(Dir.FullName, "args");
        var marker = Path.Combine(Dir.FullName, "pwned");
        var script = Path.Combine(Dir.FullName, "opener");
        // The script appends one line for each argument it gets, so the number of lines in the
        // record is the number of arguments passed.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var opener = new SystemUrlOpener(script);

        // The address holds a space, a semicolon, an ampersand and two forms of command
        // substitution. If a shell read it, one of the touch commands would create the marker
        // file.
        string hostile = $"https://example.com/a b;touch {marker}&$(touch {marker})`touch {marker}`";
        Assert.True(opener.Open(hostile));
        // The script runs as its own process and may still be writing when Open returns, so the
        // test waits up to 5 seconds for a finished line.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllText(record).EndsWith('\n'), 5000));

        var args = File.ReadAllLines(record);
        var only = Assert.Single(args);
        // The space is escaped as %20 while the semicolon stays, and the whole address is still a
        // single argument.
        Assert.StartsWith("https://example.com/a%20b;touch%20", only, StringComparison.Ordinal);
        Assert.DoesNotContain(' ', only);
        Assert.False(File.Exists(marker));

        Assert.False(opener.Open("file:///etc/passwd"));
        // The refused file address adds no second line to the record.
        Assert.Single(File.ReadAllLines(record));
    }

    [Fact]
    public void AMissingOpenerIsOneLogLineAndAFailedOpen()
    {
        var opener = new SystemUrlOpener(Path.Combine(Dir.FullName, "no-such-opener"));
        using var log = Log.Capture();
        Assert.False(opener.Open("https://example.com/terms"));
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("no program to open links with", line.Text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line.Text);
    }

    public static TheoryData<string?, bool> Hosts => new()
    {
        { "localhost", true },
        { "LOCALHOST", true },
        { "127.0.0.1", true },
        { "127.8.0.1", true },
        { "::1", true },
        { "[::1]", true },
        { "::ffff:127.0.0.1", true },
        { "10.0.0.1", false },
        { "game.example.com", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void AServerOnThisMachineIsAlwaysReachable(string? host, bool local)
    {
        Assert.Equal(local, DesktopReachability.IsLocalHost(host));
        // For other hosts the answer depends on the network of the machine running the test, so it
        // is not checked.
        if (local) Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, new DesktopReachability(() => host).Current);
    }

    [Fact]
    public void ALoopbackTestServerCountsAsReachableUnlessForcedOffline()
    {
        // Port 0 lets the system pick a free port, so the test cannot collide with a running
        // server.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var endpoint = (IPEndPoint)server.LocalEndpoint;
        var reach = new DesktopReachability(() => endpoint.Address.ToString());
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reach.Current);

        // Forcing offline wins even over a loopback address.
        reach.ForceOffline = true;
        Assert.Equal(NetworkReachability.NotReachable, reach.Current);
        var fixedReach = new FixedReachability { ForceOffline = true };
        Assert.Equal(NetworkReachability.NotReachable, fixedReach.Current);
    }

    [Fact]
    public void StandInsRecordWhatTheGameAskedFor()
    {
        using var log = Log.Capture();
        var services = new PlatformServices();
        services.Alert.Show("오류", "설정을 읽을 수 없습니다");
        Assert.Equal(("오류", "설정을 읽을 수 없습니다"), Assert.Single(((LoggingAlert)services.Alert).Shown));

        var notes = services.Notifications;
        notes.Schedule(new LocalNotification(1, "t", "b", new DateTime(2026, 1, 1, 9, 0, 0)));
        // Scheduling an id again replaces the earlier entry, so three calls leave ids 1 and 2.
        // After id 1 is cancelled, the title "t" left over is that of id 2.
        notes.Schedule(new LocalNotification(1, "t2", "b2", new DateTime(2026, 1, 1, 10, 0, 0)));
        notes.Schedule(new LocalNotification(2, "t", "b", new DateTime(2026, 1, 1, 9, 0, 0)));
        Assert.Equal(new[] { 1, 2 }, notes.Scheduled.Select(n => n.Id).Order());
        notes.Cancel(1);
        Assert.Equal("t", Assert.Single(notes.Scheduled).Title);

        var push = (StandInPushService)services.Push;
        Assert.Null(push.Token);
        string? received = null;
        push.TokenReceived += t => received = t;
        push.InjectToken("tok");
        Assert.Equal("tok", received);
        Assert.Equal("pc", services.PlatformName);
    }
}
