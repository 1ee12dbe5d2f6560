using System.Text.Json.Nodes;

namespace Tessellink.Puzzle;

public static partial class ChapterList
{
    /// <summary>The generation parameters of a run of consecutive stages of a chapter.</summary>
    public sealed class ChapterMapData(Chapter parentChapter)
    {
        public Chapter ParentChapter { get; } = parentChapter;

        /// <summary>Number of stages in this segment.</summary>
        public int MaxStage { get; init; }

        /// <summary>Bounds of the number of map cells, both included.</summary>
        public int MinBlock { get; init; }

        public int MaxBlock { get; init; }

        /// <summary>Least height of the map's centre column.</summary>
        public int MinCenterSize { get; init; }

        public int MapMaxWidth { get; init; }

        public int MapMaxHeight { get; init; }

        /// <summary>Bounds of the number of pieces, both included.</summary>
        public int MinPiece { get; init; }

        public int MaxPiece { get; init; }

        /// <summary>First stage number that may have a decoy piece.</summary>
        public int FakePieceStage { get; init; } = -1;

        /// <summary>Most cells the decoy grows beyond its first one.</summary>
        public int FakePieceMaxBlock { get; init; }

        /// <summary>Chance in percent of a decoy; -1 never.</summary>
        public float FakePiecePercent { get; init; } = float.NaN;

        /// <summary>First stage number that may have blocking cells.</summary>
        public int BlankBlockStage { get; init; } = -1;

        /// <summary>Number of draws for a blocking cell.</summary>
        public int BlankBlockMaxCount { get; init; }

        /// <summary>Chance in percent of each blocking-cell draw; -1 never.</summary>
        public float BlankBlockPercent { get; init; } = float.NaN;

        internal static ChapterMapData Read(JsonObject row, Chapter parent) => new(parent)
        {
            MaxStage = JsonFields.ReadInt(row, "MaxStage"),
            MinBlock = JsonFields.ReadInt(row, "MinBlock"),
            MaxBlock = JsonFields.ReadInt(row, "MaxBlock"),
            MinCenterSize = JsonFields.ReadInt(row, "MinCenterSize"),
            MapMaxWidth = JsonFields.ReadInt(row, "SizeRow"),
            MapMaxHeight = JsonFields.ReadInt(row, "SizeColumn"),
            MinPiece = JsonFields.ReadInt(row, "MinPiece"),
            MaxPiece = JsonFields.ReadInt(row, "MaxPiece"),
            FakePieceStage = JsonFields.ReadInt(row, "FakePieceStage"),
            FakePieceMaxBlock = JsonFields.ReadInt(row, "FakePieceMaxBlock"),
            FakePiecePercent = JsonFields.ReadFloat(row, "FakePiecePercent"),
            BlankBlockStage = JsonFields.ReadInt(row, "BlankBlockStage"),
            BlankBlockMaxCount = JsonFields.ReadInt(row, "BlankBlockMaxNumber"),
            BlankBlockPercent = JsonFields.ReadFloat(row, "BlankBlockPercent"),
        };
    }
}
