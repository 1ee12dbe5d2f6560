using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// The common core of our stand-ins for the phone's ad networks: it answers loads and plays full-screen
/// ads as its <see cref="Script"/> says, and raises the network's notifications from a worker thread, in
/// order, as a network SDK does. A network that promises main-thread callbacks (AdColony, Audience Network)
/// hands them to the main thread itself. Notifications of an earlier run (before <see cref="Reset"/>) are
/// dropped.
/// </summary>
public sealed class SampleAdNetwork(string name, bool deliversOnMainThread)
{
    public const string NoFillMessage = "No fill";
    public const string NetworkErrorMessage = "Network error";

    private readonly object _lock = new();
    private readonly List<Action> _held = new();
    private int _generation;
    private readonly System.Collections.Concurrent.BlockingCollection<Action> _pending = new();
    private Thread? _thread;
    private int _loadRequests;
    private int _showRequests;

    public string Name { get; } = name;
    public bool DeliversOnMainThread { get; } = deliversOnMainThread;
    public AdNetworkScript Script { get; private set; } = new();

    public int LoadRequests => Volatile.Read(ref _loadRequests);
    public int ShowRequests => Volatile.Read(ref _showRequests);
    public int HeldCount { get { lock (_lock) return _held.Count; } }

    /// <summary>Forgets the script, the counters and every notification still on its way.</summary>
    public void Reset()
    {
        lock (_lock)
        {
            _generation++;
            _held.Clear();
        }
        Script = new AdNetworkScript();
        _loadRequests = 0;
        _showRequests = 0;
    }

    /// <summary>Raises the held notifications on a worker thread and waits until it has raised them.</summary>
    public void ReleaseHeld()
    {
        Action[] runs;
        lock (_lock)
        {
            runs = _held.ToArray();
            _held.Clear();
        }
        var worker = new Thread(() => { foreach (var run in runs) run(); }) { IsBackground = true, Name = Name + " callbacks" };
        worker.Start();
        worker.Join();
    }

    /// <summary>Raises <paramref name="steps"/> in order, from the network's thread, after the delay.</summary>
    public void Notify(float delaySeconds, params Action?[] steps)
    {
        int generation;
        lock (_lock) generation = _generation;
        void Run()
        {
            lock (_lock)
                if (generation != _generation) return;
            foreach (var step in steps)
            {
                if (step == null) continue;
                if (DeliversOnMainThread) ApplicationObject.ExecuteOnMainThread(step);
                else step();
            }
        }
        if (Script.HoldNotifications)
        {
            lock (_lock) _held.Add(Run);
            return;
        }
        int delay = (int)Math.Round(Math.Max(0, delaySeconds) * 1000);
        EnsureThread();
        _pending.Add(() =>
        {
            // Work of an earlier run is dropped without its delay.
            lock (_lock)
                if (generation != _generation) return;
            if (delay > 0) Thread.Sleep(delay);
            try { Run(); }
            catch (Exception e) { Engine.Log.Error($"{Name}: a notification handler failed:", e); }
        });
    }

    // The network's own thread: notifications keep the order they were raised in, and a busy thread pool
    // cannot hold them back.
    private void EnsureThread()
    {
        lock (_lock)
        {
            if (_thread != null) return;
            _thread = new Thread(() =>
            {
                foreach (var work in _pending.GetConsumingEnumerable()) work();
            }) { IsBackground = true, Name = Name + " network" };
            _thread.Start();
        }
    }

    public void Notify(params Action?[] steps) => Notify(0, steps);

    /// <summary>Answers one load or ad request as the script says.</summary>
    public void AnswerLoad(Action loaded, Action<string> failed)
    {
        Interlocked.Increment(ref _loadRequests);
        float delay = Script.AnswerDelaySeconds;
        switch (Script.Load)
        {
            case AdLoadAnswer.Fill:
                Notify(delay, loaded);
                break;
            case AdLoadAnswer.NoFill:
                Notify(delay, () => failed(NoFillMessage));
                break;
            case AdLoadAnswer.Fail:
                Notify(delay, () => failed(NetworkErrorMessage));
                break;
        }
    }

    /// <summary>Plays a loaded full-screen ad (called on the main thread). <paramref name="rewarded"/> is
    /// null for an interstitial.</summary>
    public void PlayFullScreen(SampleAdKind kind, Action opening, Action? rewarded, Action closed, Action clicked)
    {
        Interlocked.Increment(ref _showRequests);
        switch (Script.Show)
        {
            case AdShowAnswer.SampleAd:
                Notify(opening);
                SampleAdOverlay.Open(Name, kind,
                    watched: () => Notify(rewarded, closed),
                    closedEarly: () => Notify(closed),
                    clicked: () => Notify(clicked));
                break;
            case AdShowAnswer.WatchToEnd:
                Notify(opening, rewarded, closed);
                break;
            case AdShowAnswer.Cancel:
                Notify(opening, closed);
                break;
            case AdShowAnswer.CloseBeforeReward:
                Notify(opening, closed, rewarded);
                break;
            case AdShowAnswer.ClickThrough:
                Notify(opening, clicked, closed);
                break;
        }
    }
}
