/*
 * Checks the start-up behind G: the first use reads the settings and then makes the persistent
 * objects in a fixed order, and later calls change nothing. Some tests call G.Init or read a G
 * property directly, others go through GameBoot.Start, where the boot scene's first frame does it.
 * What was made is read from the host's PersistentNames, and failures from its alerts and the
 * world's FatalError. The failure tests mostly point the host at a temporary assets folder, which
 * they delete themselves.
 */
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Boot;
using Tessellink.Ads;
using Tessellink.Store;

namespace Tessellink.Tests.Framework;

public sealed class GInitTests
{
    /// <summary>
    /// Compared letter for letter and in sequence, so a change to the start-up's objects or their
    /// order has to be made here too. Tests that expect further objects append to it.
    /// </summary>
    private static readonly string[] PersistentOrder =
    [
        "_ApplicationObject", "_NetworkObject", "_ResourceManger", "_PaymentManager",
        "_PlatformManager", "_AdManager", "_AndroidNativeObject", "_AppsFlyerObject",
    ];

    /// <summary>
    /// A fresh folder with nothing in it, so the first packaged file asked for is missing. The
    /// caller deletes it.
    /// </summary>
    private static string EmptyAssets()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessellink-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Copies the packaged ClientSettings files to a fresh folder and lets the callback damage the
    /// copy, which leaves the packaged files as they were for other tests. The callback gets the
    /// ClientSettings folder, but the path returned is the root above it, as GameHost expects.
    /// </summary>
    private static string AssetsWith(Action<string> change)
    {
        var dir = EmptyAssets();
        var source = Path.Combine(AppContext.BaseDirectory, "assets", "ClientSettings");
        Directory.CreateDirectory(Path.Combine(dir, "ClientSettings"));
        foreach (var f in Directory.GetFiles(source)) File.Copy(f, Path.Combine(dir, "ClientSettings", Path.GetFileName(f)));
        change(Path.Combine(dir, "ClientSettings"));
        return dir;
    }

    [Fact]
    public void First_use_builds_the_eight_persistent_objects_in_order_each_enabled_at_once()
    {
        using var game = new GameHost();
        Assert.False(G.IsInitialized);

        // Reading one setting is enough to run the whole start: IsInitialized is false before this
        // line and true after it, with no call to G.Init.
        var settings = G.BuildSettings;

        Assert.True(G.IsInitialized);
        Assert.Same(settings, BuildSettings.Global);
        Assert.Equal(PersistentOrder, game.PersistentNames);
        Component[] services = [G.App, G.Net, G.ResourceManager, G.Store, G.Platform, G.Ads, G.AndroidNativeObject, G.AppsFlyer];
        // The services are listed in the same sequence as PersistentOrder, so this also ties each
        // G property to the object that carries it.
        Assert.Equal(PersistentOrder, services.Select(s => s.Owner.Name));
        Assert.All(services, s => Assert.True(s.IsActiveAndEnabled));
        Assert.NotNull(G.GameSettings.InAppProductTable);
        Assert.NotNull(G.AdsSettings);
        Assert.Empty(game.Alerts.Shown);
    }

    [Fact]
    public void Components_are_made_after_the_bus_and_the_settings()
    {
        using var game = new GameHost(options: new LaunchOptions { Edition = (int)PublisherType.Ostravel });
        G.Init();

        // The app object registered its listeners on the bus when it was enabled.
        game.Push.Subscribe("language.ko");
        // The topic subscribed above gives the listener something to drop. Without it, the empty
        // list below would prove nothing.
        STD.I.m_isNOTI = false;
        G.EventSystem.Trigger(new OnLanguageChanged());
        Assert.Empty(game.Push.Topics);
        // The attribution manager saw the edition read from the settings (and changed by --edition).
        Assert.True(G.AppsFlyer.IsInitialized);
        Assert.Equal(PublisherType.Ostravel, G.BuildSettings.PublisherType);
    }

    [Fact]
    public void A_second_call_changes_nothing()
    {
        using var game = new GameHost();
        G.Init();
        var app = G.App;
        var bus = G.EventSystem;

        G.Init();
        // A frame runs between the calls, so the objects must also hold once the loop has moved
        // on.
        game.Host.Step();
        G.Init();

        Assert.Equal(PersistentOrder, game.PersistentNames);
        Assert.Same(app, G.App);
        Assert.Same(bus, G.EventSystem);
    }

    [Fact]
    public void The_objects_survive_a_scene_load()
    {
        using var game = new GameHost();
        GameBoot.Start(game.Context, new LaunchOptions());
        // This frame performs the start, so the persistent objects exist before the scene load
        // that they have to survive.
        Assert.True(game.Host.Step());
        game.World.LoadScene(GameBoot.MainScene);

        // The boot scene makes the app-wide back-key relay at its first frame; the connection's object is
        // made as the lobby's chat ticker reaches it and its captions read the player's language.
        Assert.Equal(PersistentOrder.Append(GlobalInputManager.SlaveObjectName).Append(Net_ST.SocketObjectName), game.PersistentNames);
        Assert.True(G.App.IsAlive);
    }

    [Fact]
    public void Launch_options_replace_the_packaged_values_before_any_reader()
    {
        // GameHost stores these in LaunchOptions.Current before anything touches G, so even the
        // first read of the settings sees them. Edition 3 comes out as Brackenwell, and the one
        // host name replaces both the test and the live address.
        var options = new LaunchOptions { Edition = 3, TestBuild = true, ServerHost = "127.0.0.1", ServerPort = 40123 };
        using var game = new GameHost(options: options);

        var s = G.BuildSettings;

        Assert.Equal(PublisherType.Brackenwell, s.PublisherType);
        Assert.Equal(BuildType.Test, BuildSettings.Build);
        Assert.Equal("127.0.0.1", s.ServerUrl_TEST);
        Assert.Equal("127.0.0.1", s.ServerUrl_LIVE);
        Assert.Equal(40123, s.ServerPort);
        // Test builds carry the log console and time their start.
        Assert.Equal(PersistentOrder.Append(G.LogConsoleName), game.PersistentNames);
        Assert.True(game.Logs.Contains("LogStartupTime: G.InitStart"));
        Assert.True(game.Logs.Contains("LogStartupTime: G.InitEnd"));
    }

    [Fact]
    public void A_public_build_has_no_console_and_no_start_up_timing()
    {
        using var game = new GameHost();
        G.Init();

        Assert.DoesNotContain(G.LogConsoleName, game.PersistentNames);
        Assert.False(game.Logs.Contains("LogStartupTime"));
    }

    [Fact]
    public void Start_up_syncs_the_display_every_frame()
    {
        using var game = new GameHost();
        // Set to 0 first, so the 1 found below can only have been written by G.Init.
        game.Host.Services.Display.VSyncCount = 0;
        G.Init();
        Assert.Equal(1, game.Host.Services.Display.VSyncCount);
        Assert.Equal(-1, game.Host.Services.Display.TargetFrameRate);
    }

    /// <summary>
    /// The text is also the key of the switch in the test below. A new text without a case there
    /// falls to the default branch and cuts the ads settings short.
    /// </summary>
    public static TheoryData<string, Type> BrokenAssets => new()
    {
        { "missing build settings", typeof(FileNotFoundException) },
        { "missing game settings", typeof(FileNotFoundException) },
        { "damaged ads settings", typeof(SettingsFormatException) },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_failed_start_shows_one_alert_makes_no_object_fails_the_world_and_reaches_the_caller(string broken, Type error)
    {
        var assets = AssetsWith(dir =>
        {
            switch (broken)
            {
                case "missing build settings": File.Delete(Path.Combine(dir, "BuildSettings.data")); break;
                case "missing game settings": File.Delete(Path.Combine(dir, "GameSettings.data")); break;
                default:
                    var file = Path.Combine(dir, "AdsSettings.data");
                    // The file is still there but ends after 20 bytes, which leads to a format
                    // error and not to a missing file.
                    File.WriteAllBytes(file, File.ReadAllBytes(file)[..20]);
                    break;
            }
        });
        try
        {
            using var game = new GameHost(assetsRoot: assets);

            var thrown = Assert.Throws(error, () => G.Init());

            // The alert has to carry the error's type, its message and a stack trace, which is
            // recognised by " at ".
            var alert = Assert.Single(game.Alerts.Shown);
            Assert.Equal("G.Init Error!", alert.Title);
            Assert.Contains(error.Name, alert.Message);
            Assert.Contains(thrown.Message, alert.Message);
            Assert.Contains(" at ", alert.Message);
            // Even damaged ads settings leave no object behind, so all three settings files are
            // read before the first object is made.
            Assert.Empty(game.PersistentNames);
            Assert.True(game.World.IsFailed);
            // The very same exception instance reaches the caller and is kept by the world.
            Assert.Same(thrown, game.World.FatalError);

            // Not repeated: a later call returns, and a service that was never made says so.
            G.Init();
            Assert.Single(game.Alerts.Shown);
            Assert.Throws<InvalidOperationException>(() => G.App);
            // A failed world makes Step return false, which tells the loop to stop.
            Assert.False(game.Host.Step());
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void A_manager_whose_creation_step_fails_fails_the_start_and_stops_there()
    {
        using var game = new GameHost();
        // The app object needs the push service while it is being created, so a null here makes
        // that step throw.
        game.Host.Services.Push = null!;

        var e = Assert.Throws<NullReferenceException>(() => G.Init());

        var alert = Assert.Single(game.Alerts.Shown).Message;
        Assert.Contains("NullReferenceException", alert);
        Assert.Contains(nameof(ApplicationObject), alert);
        // Unlike a settings error, this one comes after the first object was made. That object
        // stays in the list, and the seven that would follow are not made.
        Assert.Equal(["_ApplicationObject"], game.PersistentNames);
        Assert.True(game.World.IsFailed);
    }

    [Fact]
    public void The_boot_scene_first_frame_starts_the_game_and_a_missing_asset_stops_the_loop()
    {
        var assets = EmptyAssets();
        try
        {
            using var game = new GameHost(assetsRoot: assets);
            GameBoot.Start(game.Context, new LaunchOptions());

            // GameBoot.Start alone does not start G. That happens in the Step below, which already
            // reports the failure by returning false.
            Assert.False(G.IsInitialized);
            Assert.False(game.Host.Step());

            // True although the start failed: the flag says that the start was run, not that it
            // worked. Whether it worked is told by the world's FatalError.
            Assert.True(G.IsInitialized);
            Assert.Equal("G.Init Error!", Assert.Single(game.Alerts.Shown).Title);
            Assert.IsType<FileNotFoundException>(game.World.FatalError);
            Assert.False(game.Host.Step());
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void The_boot_scene_runs_on_the_packaged_settings()
    {
        using var game = new GameHost();
        GameBoot.Start(game.Context, new LaunchOptions());

        // Three frames must pass with Step still returning true, which means that the loop may go
        // on.
        Assert.True(game.Host.Step(3));
        Assert.True(G.IsInitialized);
        Assert.Empty(game.Alerts.Shown);
        Assert.True(game.Logs.Contains("Boot: edition Corvalen"));
    }
}
