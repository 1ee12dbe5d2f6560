using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>
/// Achievements and leaderboard scores of the game services, with an offline queue: changes and scores
/// that come while the player is not signed in are kept in the local store (and so survive a restart)
/// and sent after the next sign-in. Per leaderboard only the best unsent score is kept.
/// </summary>
public class GameSupportBase
{
    public const string AchievementSaveListKey = "AchievementSaveListKey";
    public const string LeaderboardSaveMapKey = "LeaderboardSaveMapKey";
    public const string AchievementClearMapKey = "AchievementClearMapKey";
    private const char EntrySeparator = '^';
    private const char FieldSeparator = ',';
    private const string ScoreEntryFormat = "{0},{1}";

    protected readonly List<AchievementValue> _achievementSaveList = new();
    protected OrderedDictionary<string, long> _leaderboardSaveMap = new(StringComparer.Ordinal);
    protected readonly HashSet<string> _achievementClearMap = new(StringComparer.Ordinal);

    /// <summary>The queued achievement changes, oldest first.</summary>
    public IReadOnlyList<AchievementValue> AchievementSaveList => _achievementSaveList;

    /// <summary>The best unsent score per leaderboard.</summary>
    public IReadOnlyDictionary<string, long> LeaderboardSaveMap => _leaderboardSaveMap;

    public virtual void SetAchievementValue(string key, int value) { }
    public virtual void SetAchievementComplete(string key) { }
    public virtual void ShowAchievementsUi(Action<bool>? resultAction) { }
    public virtual void ReportLeaderboardScore(string key, long score) { }
    public virtual void ShowLeaderboardUi(string key) { }

    /// <summary>Loads the achievement queue, the cleared set and the score map. A stored text with an empty
    /// piece is damaged and dropped whole; single unreadable pieces are skipped.</summary>
    public void Load()
    {
        _achievementSaveList.Clear();
        foreach (var piece in Pieces(AchievementSaveListKey))
            if (AchievementValue.Parse(piece) is { } change) _achievementSaveList.Add(change);

        _achievementClearMap.Clear();
        foreach (var piece in Pieces(AchievementClearMapKey)) _achievementClearMap.Add(piece);

        _leaderboardSaveMap = new(StringComparer.Ordinal);
        foreach (var piece in Pieces(LeaderboardSaveMapKey))
        {
            var parts = piece.Split(FieldSeparator);
            if (parts.Length < 2 || parts[0].Length == 0 || parts[1].Length == 0) continue;
            if (!long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long score)) continue;
            _leaderboardSaveMap.TryAdd(parts[0], score);
        }
    }

    private static string[] Pieces(string key)
    {
        string text = Net_ST.LOADTEXT(key, "");
        if (text.Length == 0) return [];
        var pieces = text.Split(EntrySeparator);
        return Array.Exists(pieces, p => p.Length == 0) ? [] : pieces;
    }

    /// <summary>Sends one queued change again.</summary>
    public void SetAchievementValue(AchievementValue change)
    {
        switch (change.Type)
        {
            case AchievementChangeType.Set: SetAchievementValue(change.Key, change.Value); break;
            case AchievementChangeType.Complete: SetAchievementComplete(change.Key); break;
            case AchievementChangeType.Add or AchievementChangeType.Reveal or AchievementChangeType.Unlock: break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change.Type, "unknown achievement change");
        }
    }

    public void SaveAchievementValue(AchievementValue change)
    {
        _achievementSaveList.Add(change);
        SaveAchievementList();
    }

    /// <summary>Keeps <paramref name="score"/> unless a larger one is kept already.</summary>
    public void SaveLeaderboardValue(string key, long score)
    {
        if (!_leaderboardSaveMap.TryGetValue(key, out long kept) || kept < score) _leaderboardSaveMap[key] = score;
        SaveLeaderboardMap();
    }

    public bool CheckAchievementCleard(string key) => _achievementClearMap.Contains(key);

    /// <summary>Sends the queue, newest first, then the scores; whatever meets a signed-out check is queued again.</summary>
    public void FlushSavedValuesMap()
    {
        try
        {
            // Entries queued again during the walk land behind it and are not visited twice.
            for (int i = _achievementSaveList.Count - 1; i >= 0; i--)
            {
                if (i >= _achievementSaveList.Count) continue;
                var change = _achievementSaveList[i];
                _achievementSaveList.RemoveAt(i);
                DebugLog("Test: 업적로드: " + change.Key + ", " + change.Value.ToString(CultureInfo.InvariantCulture));
                SetAchievementValue(change);
            }
        }
        catch (Exception e)
        {
            Log.Warning("Test: 업적로드 실패: " + e.Message);
        }
        finally
        {
            SaveAchievementList();
        }

        var taken = _leaderboardSaveMap;
        _leaderboardSaveMap = new(StringComparer.Ordinal);
        try
        {
            foreach (var (key, score) in taken)
            {
                DebugLog("Test: 리더보드로드: " + key + ", " + score.ToString(CultureInfo.InvariantCulture));
                ReportLeaderboardScore(key, score);
            }
        }
        catch (Exception e)
        {
            Log.Warning("Test: 리더보드로드 실패: " + e.Message);
        }
        finally
        {
            SaveLeaderboardMap();
        }
    }

    /// <summary>Routine: opens the achievement screen (signing in when needed) and hands on whether it did.</summary>
    public IEnumerator ProcessShowAchievementsUi(Action<bool>? resultAction)
    {
        bool? shown = null;
        ShowAchievementsUi(value => shown = value);
        while (shown == null) yield return null;
        resultAction?.Invoke(shown.Value);
    }

    private void SaveAchievementList()
    {
        string text = string.Join(EntrySeparator, _achievementSaveList);
        Net_ST.SAVETEXT(AchievementSaveListKey, text);
        DebugLog("Test: 업적을 저장: " + (text.Length == 0 ? "비워짐" : text));
    }

    private void SaveLeaderboardMap()
    {
        string text = string.Join(EntrySeparator, _leaderboardSaveMap.Select(e => string.Format(CultureInfo.InvariantCulture, ScoreEntryFormat, e.Key, e.Value)));
        Net_ST.SAVETEXT(LeaderboardSaveMapKey, text);
        DebugLog("Test: 리더보드를 저장: " + (text.Length == 0 ? "비워짐" : text));
    }

    protected static bool IsTestBuild => Net_ST.IsDevelopmentBuild;

    protected static void DebugLog(string text)
    {
        if (IsTestBuild) Log.Info(text);
    }
}
