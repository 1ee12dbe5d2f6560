using System.Globalization;
using Tessellink.Engine;
using Tessellink.Puzzle;

namespace Tessellink.Progression;

/// <summary>
/// How far the upload of the ranking score earned offline has gone, board by board, kept in the progress
/// store so that it survives a restart. An add whose reply was lost may or may not have been carried
/// out: the board's score read just before it is kept, and the next upload reads the board again and
/// counts the add as done when the score has gone up by the amount, so the score is never added twice.
/// Stored as "amount|week|total", each board's part "" (to add), "ok" (added) or the score read before
/// an add whose reply is outstanding.
/// </summary>
public sealed class OfflineScoreUpload
{
    internal const string StoreKey = "OfflineRankUpload";
    private const string AddedMark = "ok";
    public static readonly string[] Boards = [RankingManager.BoardWeek, RankingManager.BoardSum];

    /// <summary>Where one board stands: added, or sent with the score it had before (null when to add).</summary>
    public readonly record struct BoardState(bool Added, int? ScoreBefore);

    private readonly BoardState[] _states;

    private OfflineScoreUpload(int amount, BoardState[] states)
    {
        Amount = amount;
        _states = states;
    }

    /// <summary>The offline score this upload carries.</summary>
    public int Amount { get; }

    public BoardState this[int board] => _states[board];

    /// <summary>The upload under way, or a new one of <paramref name="offlineScore"/> when none is (or its record does not read).</summary>
    public static OfflineScoreUpload Resume(int offlineScore)
    {
        string text = PlayerInfo.Store.LoadText(StoreKey, "");
        if (text.Length > 0)
        {
            if (Read(text) is { } under && under.Amount <= offlineScore) return under;
            Log.Error("The record of the offline ranking upload does not read (or exceeds the offline score); a new upload starts: " + text);
        }
        return new OfflineScoreUpload(offlineScore, new BoardState[Boards.Length]);
    }

    private static OfflineScoreUpload? Read(string text)
    {
        var parts = text.Split('|');
        if (parts.Length != Boards.Length + 1 || !TryNumber(parts[0], out int amount) || amount <= 0) return null;
        var states = new BoardState[Boards.Length];
        for (int i = 0; i < Boards.Length; i++)
        {
            string p = parts[i + 1];
            if (p == AddedMark) states[i] = new BoardState(true, null);
            else if (p.Length == 0) states[i] = default;
            else if (TryNumber(p, out int before)) states[i] = new BoardState(false, before);
            else return null;
        }
        return new OfflineScoreUpload(amount, states);
    }

    private static bool TryNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>Nothing of this upload has gone to a board yet.</summary>
    public bool IsFresh => _states.All(s => !s.Added && s.ScoreBefore == null);

    public bool IsDone => _states.All(s => s.Added);

    public void MarkSent(int board, int scoreBefore) => Set(board, new BoardState(false, scoreBefore));

    public void MarkAdded(int board) => Set(board, new BoardState(true, null));

    /// <summary>The board refused the add: it is still to do.</summary>
    public void MarkRefused(int board) => Set(board, default);

    /// <summary>The upload is over: the record goes.</summary>
    public static void Forget() => PlayerInfo.Store.SaveText(StoreKey, "");

    private void Set(int board, BoardState state)
    {
        _states[board] = state;
        PlayerInfo.Store.SaveText(StoreKey, Amount.ToString(CultureInfo.InvariantCulture) + "|" + string.Join("|", _states.Select(Write)));
    }

    private static string Write(BoardState s) =>
        s.Added ? AddedMark : s.ScoreBefore is { } before ? before.ToString(CultureInfo.InvariantCulture) : "";
}
