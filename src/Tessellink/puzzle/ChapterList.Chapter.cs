using Tessellink.Engine;
using System.Text.Json.Nodes;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

public static partial class ChapterList
{
    /// <summary>One chapter of the table. Shared by all readers; nobody changes it after loading.</summary>
    public sealed class Chapter
    {
        /// <summary>Chapters are numbered from 1.</summary>
        public int Id { get; init; } = -1;

        public ChapterClassType ChapterClass { get; init; } = ChapterClassType.None;

        /// <summary>A localisation key, a blank and a label; stages are named after the whole text.</summary>
        public string ChapterName { get; init; } = string.Empty;

        /// <summary>Gems paid when the chapter's last stage is cleared for the first time.</summary>
        public int ChapterClearReward { get; init; }

        /// <summary>0 open from the start, 1 opened by the total of cleared stages, 2 bought.</summary>
        public int OpenType { get; init; }

        /// <summary>The total of cleared stages or the price that goes with <see cref="OpenType"/>.</summary>
        public int OpenPrice { get; init; }

        /// <summary>The chapter's segments in file order.</summary>
        public List<ChapterMapData> MapData { get; } = [];

        public int AllStageCount => MapData.Sum(d => d.MaxStage);

        /// <summary>The smallest map size the chapter's segments allow.</summary>
        public int MinMapSize => MapData.Count == 0 ? 0 : MapData.Min(d => d.MinBlock);

        public int MaxMapSize => MapData.Count == 0 ? 0 : MapData.Max(d => d.MaxBlock);

        /// <summary>Open once the player's clear count of the chapter is 0 or more (-1 is locked).</summary>
        public bool IsChapterOpen => PlayerInfo.GetClearCount(Id) >= 0;

        /// <summary>
        /// The segment that covers a stage index: a negative index gives the first segment, an index past
        /// the last segment the last one. The stage generator passes the stage number itself, so in normal
        /// play (stages from 1) the last stage of a segment takes the next segment's parameters.
        /// </summary>
        public ChapterMapData? GetMapData(int index)
        {
            if (MapData.Count == 0)
            {
                Log.Error("??? 맵데이터가 음슴");
                return null;
            }
            foreach (var segment in MapData)
            {
                if (index < segment.MaxStage) return segment;
                index -= segment.MaxStage;
            }
            return MapData[^1];
        }

        internal static Chapter Read(JsonObject row) => new()
        {
            Id = JsonFields.ReadInt(row, "Id"),
            ChapterClass = StringToChapterClass(JsonFields.ReadText(row, "ChapterClass")),
            ChapterName = JsonFields.ReadText(row, "ChapterName"),
            ChapterClearReward = JsonFields.ReadInt(row, "ChapterClearReward"),
            OpenType = JsonFields.ReadInt(row, "OpenType"),
            OpenPrice = JsonFields.ReadInt(row, "OpenPrice"),
        };

        public override string ToString() => $"chapter {Id} ({ChapterName})";
    }
}
