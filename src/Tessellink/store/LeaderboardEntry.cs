namespace Tessellink.Store;

/// <summary>One score on a leaderboard screen of the game services.</summary>
public sealed record LeaderboardEntry(string PlayerName, long Score);
