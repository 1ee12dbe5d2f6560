using System.Globalization;
using Tessellink.Engine;

namespace Tessellink.Net;

/// <summary>
/// The lines received and not yet handled, shared by the receive worker, which adds them, and the main
/// thread, which takes them. Replies (with connection-key and error lines) and pushes wait apart, each in
/// the order they came, so that a reply is never held behind a crowd of chat lines.
/// <para>A server can push faster than the game reads. The backlog is held to <see cref="Cap"/> lines
/// (and <see cref="CharCap"/> characters): past it the oldest chat and alert pushes are dropped first,
/// then the oldest battle pushes; a reply is never dropped. Replies alone piling up past
/// <see cref="HardLimit"/> mean the connection is no use any more, and <see cref="Add"/> says so.</para>
/// </summary>
internal sealed class LineBacklog
{
    public const int Cap = 1024;
    public const int HardLimit = 4 * Cap;
    /// <summary>Chat lines can be long: the characters waiting are held too.</summary>
    public const long CharCap = 4L << 20;
    public const long HardCharLimit = 4 * CharCap;

    private readonly object _lock = new();
    private readonly Queue<ServerLine> _replies = new();
    private readonly Queue<(long Seq, ServerLine Line)> _chatter = new();
    private readonly Queue<(long Seq, ServerLine Line)> _battle = new();
    private long _seq;
    private long _chars;
    /// <summary>Lines are being dropped; cleared when the pushes have all been taken.</summary>
    private bool _dropping;

    /// <summary>Lines waiting now.</summary>
    public int Count { get { lock (_lock) return CountLocked; } }

    /// <summary>The most lines that have waited at once since the last <see cref="ResetPeak"/>.</summary>
    public int PeakCount { get { lock (_lock) return _peak; } }
    private int _peak;

    public void ResetPeak() { lock (_lock) _peak = CountLocked; }

    private int CountLocked => _replies.Count + _chatter.Count + _battle.Count;

    /// <summary>Queues one classified line, dropping old pushes past the cap. False when the lines that
    /// cannot be dropped have passed the hard limit.</summary>
    public bool Add(ServerLine line)
    {
        bool episodeStarts = false;
        bool withinLimit;
        lock (_lock)
        {
            switch (line.Kind)
            {
                case ServerLineKind.Chat:
                case ServerLineKind.Alert:
                    _chatter.Enqueue((_seq++, line));
                    break;
                case ServerLineKind.Battle:
                    _battle.Enqueue((_seq++, line));
                    break;
                default:
                    _replies.Enqueue(line);
                    break;
            }
            _chars += line.Payload.Length;
            while ((CountLocked > Cap || _chars > CharCap) && DropOldestPush())
                if (!_dropping) episodeStarts = _dropping = true;
            _peak = Math.Max(_peak, CountLocked);
            withinLimit = CountLocked <= HardLimit && _chars <= HardCharLimit;
        }
        if (episodeStarts)
            Log.Warning("Net: the server sends lines faster than the game can take them; the oldest chat and alert lines are dropped until the backlog clears (" +
                Cap.ToString(CultureInfo.InvariantCulture) + " lines wait at most).");
        return withinLimit;
    }

    private bool DropOldestPush()
    {
        var from = _chatter.Count > 0 ? _chatter : _battle.Count > 0 ? _battle : null;
        if (from == null) return false;
        _chars -= from.Dequeue().Line.Payload.Length;
        return true;
    }

    /// <summary>Takes the oldest reply when <paramref name="replies"/> is set and one waits, otherwise the oldest push.</summary>
    public bool TryTake(bool replies, out ServerLine line)
    {
        lock (_lock)
        {
            if (replies && _replies.Count > 0)
            {
                line = _replies.Dequeue();
            }
            else
            {
                bool chatter = _chatter.Count > 0;
                bool battle = _battle.Count > 0;
                if (!chatter && !battle)
                {
                    _dropping = false;
                    line = default;
                    return false;
                }
                var from = chatter && (!battle || _chatter.Peek().Seq < _battle.Peek().Seq) ? _chatter : _battle;
                line = from.Dequeue().Line;
                if (_chatter.Count == 0 && _battle.Count == 0) _dropping = false;
            }
            _chars -= line.Payload.Length;
            return true;
        }
    }

    /// <summary>Forgets every waiting line (the connection they came on was closed for flooding).</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _replies.Clear();
            _chatter.Clear();
            _battle.Clear();
            _chars = 0;
            _dropping = false;
        }
    }
}
