/*
 * Checks the event bus that passes a record to the listeners registered for its type. Each test
 * builds its own ScriptEventSystem, registers handlers, posts with Trigger and reads what was
 * heard. Trigger calls the handlers directly, so results and exceptions are there when it returns.
 * Together the tests fix the order of calls, how listeners are matched on removal, and what
 * happens when a handler throws or removes listeners during a post.
 */
using Tessellink.Framework;
using Tessellink.Ads;

namespace Tessellink.Tests.Framework;

public sealed class ScriptEventSystemTests
{
    private class Ping { public int N { get; init; } }
    /// <summary>
    /// A subclass with no listeners of its own, used to show that a handler for Ping is not called
    /// for a derived record.
    /// </summary>
    private sealed class LoudPing : Ping;

    // Two listeners that compare equal but are different objects.
    private sealed class Listener(string name)
    {
        public string Name { get; } = name;
        public List<string> Heard { get; } = new();
        public override bool Equals(object? obj) => obj is Listener other && other.Name == Name;
        public override int GetHashCode() => Name.GetHashCode();
        public void OnPing(Ping p) => Heard.Add(Name + p.N);
        public void OnAnyPing() => Heard.Add(Name + "!");
    }

    [Fact]
    public void Handlers_run_in_registration_order_with_duplicates_called_per_registration()
    {
        var bus = new ScriptEventSystem();
        var a = new Listener("a");
        var b = new Listener("b");
        var log = new List<string>();
        bus.RegisterListener<Ping>(a.OnPing);
        bus.RegisterListener<Ping>(b.OnAnyPing);
        bus.RegisterListener<Ping>(a.OnPing);
        // The target is passed apart from the handler here, because a lambda's own target is a
        // closure object and not the listener. This is how a lambda can later be dropped along
        // with its listener.
        bus.RegisterListener<Ping>(a, () => log.Add("explicit"));

        bus.Trigger(new Ping { N = 1 });

        Assert.Equal(["a1", "a1"], a.Heard);
        Assert.Equal(["b!"], b.Heard);
        Assert.Equal(["explicit"], log);
    }

    [Fact]
    public void Dropping_a_target_goes_by_identity_and_takes_every_type_and_duplicate()
    {
        var bus = new ScriptEventSystem();
        var a = new Listener("x");
        var twin = new Listener("x");
        // Guards the test itself: if the two were not equal, dropping by equality would pass as
        // well as dropping by identity.
        Assert.Equal(a, twin);
        bus.RegisterListener<Ping>(a.OnPing);
        bus.RegisterListener<Ping>(a.OnPing);
        bus.RegisterListener<OnLanguageChanged>(a.OnAnyPing);
        bus.RegisterListener<Ping>(twin.OnPing);

        bus.UnregisterListenerAll(a);
        // Dropping an object that was never registered does nothing, unlike UnregisterListener,
        // which throws for an unknown handler.
        bus.UnregisterListenerAll(new object());
        bus.Trigger(new Ping { N = 2 });
        bus.Trigger(new OnLanguageChanged());

        Assert.Empty(a.Heard);
        Assert.Equal(["x2"], twin.Heard);
    }

    [Fact]
    public void A_record_reaches_only_the_listeners_of_its_exact_type()
    {
        var bus = new ScriptEventSystem();
        var a = new Listener("a");
        bus.RegisterListener<Ping>(a.OnPing);

        bus.Trigger(new LoudPing { N = 3 });
        // Nobody listens for this type, and posting it must pass without an exception.
        bus.Trigger(new OnPushStateChanged());

        Assert.Empty(a.Heard);
    }

    /// <summary>
    /// Handlers are not shielded from each other: the first runs, the second throws, the third is
    /// not reached, and the poster gets the same exception.
    /// </summary>
    [Fact]
    public void A_failing_handler_ends_the_walk_and_reaches_the_poster()
    {
        var bus = new ScriptEventSystem();
        var calls = new List<int>();
        bus.RegisterListener<Ping>(_ => calls.Add(1));
        bus.RegisterListener<Ping>(_ => throw new InvalidOperationException("boom"));
        bus.RegisterListener<Ping>(_ => calls.Add(3));

        var e = Assert.Throws<InvalidOperationException>(() => bus.Trigger(new Ping()));

        Assert.Equal("boom", e.Message);
        Assert.Equal([1], calls);
    }

    [Fact]
    public void A_handler_that_closes_a_listener_does_not_derail_the_post()
    {
        var bus = new ScriptEventSystem();
        var a = new Listener("a");
        var b = new Listener("b");
        // The handler removes its own listener while the post is still walking the list. The next
        // listener must neither be skipped in this post (4) nor lost for the following one (5).
        bus.RegisterListener<Ping>(a, (Ping _) => bus.UnregisterListenerAll(a));
        bus.RegisterListener<Ping>(b.OnPing);

        bus.Trigger(new Ping { N = 4 });
        bus.Trigger(new Ping { N = 5 });

        Assert.Equal(["b4", "b5"], b.Heard);
    }

    [Fact]
    public void Removing_a_handler_takes_every_registration_and_an_unknown_one_fails()
    {
        var bus = new ScriptEventSystem();
        var a = new Listener("a");
        bus.RegisterListener<Ping>(a.OnPing);
        bus.RegisterListener<Ping>(a.OnPing);

        // The method group makes a new delegate here, so the match has to go by target and method
        // and not by delegate instance. Both registrations go in one call.
        bus.UnregisterListener<Ping>(a.OnPing);
        bus.Trigger(new Ping { N = 6 });
        Assert.Empty(a.Heard);

        var e = Assert.Throws<InvalidOperationException>(() => bus.UnregisterListener<Ping>(a.OnPing));
        Assert.StartsWith("No listener: ", e.Message);
        Assert.Contains(nameof(Listener.OnPing), e.Message);
        // A type nobody has registered for fails in the same way as an unknown handler.
        Assert.Throws<InvalidOperationException>(() => bus.UnregisterListener<OnShowAd>(_ => { }));
    }
}
