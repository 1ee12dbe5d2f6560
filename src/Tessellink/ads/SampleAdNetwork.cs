using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// The common core of our stand-ins for the phone's ad networks: it answers loads and plays full-screen
/// ads as its <see cref="Script"/> says, and raises the network's notifications from a worker thread, in
/// order, as a network SDK does. A network that promises main-thread callbacks (AdColony, Audience Network)
/// hands them to the main thread itself. Each game session has its own networks; notifications still on
/// their way when the game starts over are dropped.
/// </summary>
public sealed class SampleAdNetwork(string name, bool deliversOnMainThread)
{
    public const string NoFillMessage = "No fill";
    public const string NetworkErrorMessage = "Network error";

    // How long the network's thread waits for work before it ends (the next notification starts another).
    private const int IdleMilliseconds = 2000;

    private readonly object _lock = new();
    private readonly List<Action> _held = new();
    private readonly GameSession _session = GameSession.Current;
    private readonly System.Collections.Concurrent.BlockingCollection<Action> _pending = new();
    private Thread? _thread;
    private int _loadRequests;
    private int _showRequests;

    public string Name { get; } = name;
    public bool DeliversOnMainThread { get; } = deliversOnMainThread;
    public AdNetworkScript Script { get; } = new();

    public int LoadRequests => Volatile.Read(ref _loadRequests);
    public int ShowRequests => Volatile.Read(ref _showRequests);
    public int HeldCount { get { lock (_lock) return _held.Count; } }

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
        void Run()
        {
            if (!IsCurrent) return;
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
        Enqueue(() =>
        {
            // Work of a game that has started over is dropped without its delay.
            if (!IsCurrent) return;
            if (delay > 0) Thread.Sleep(delay);
            try { Run(); }
            catch (Exception e) { Engine.Log.Error($"{Name}: a notification handler failed:", e); }
        });
    }

    // This network belongs to the session of the run it raises notifications in (the run its thread was
    // started from); once that run's game has started over, its notifications reach no one.
    private bool IsCurrent => ReferenceEquals(GameSession.Current, _session);

    // The network's own thread: notifications keep the order they were raised in, and a busy thread pool
    // cannot hold them back. It ends when it has waited a while for work, so a finished session keeps no
    // thread; the work is queued and the thread started under one lock, so no work is left without one.
    private void Enqueue(Action work)
    {
        lock (_lock)
        {
            _pending.Add(work);
            if (_thread != null) return;
            _thread = new Thread(Work) { IsBackground = true, Name = Name + " network" };
            _thread.Start();
        }
    }

    private void Work()
    {
        while (true)
        {
            if (_pending.TryTake(out var work, IdleMilliseconds))
            {
                work();
                continue;
            }
            lock (_lock)
            {
                if (_pending.Count > 0) continue;
                _thread = null;
                return;
            }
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
