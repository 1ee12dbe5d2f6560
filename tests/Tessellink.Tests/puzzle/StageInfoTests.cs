/*
 * Pins the starting values of a StageInfo and the byte layout that ExportStage writes. The export
 * closes the stream it was given on success and leaves it open on failure, so a MemoryStream that
 * records its closing stands in for the file.
 */
using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

public class StageInfoTests
{
    [Fact]
    public void AFreshStageHasNothing()
    {
        var stage = new StageInfo();
        Assert.Equal((-1, "", 0, 0, 0), (stage.Seed, stage.StageName, stage.PieceCount, stage.PieceMapWidth, stage.PieceMapHeight));
        Assert.Empty(stage.BlockColors);
        Assert.Empty(stage.MapInfo);
        Assert.Empty(stage.PieceInfo);
        Assert.Null(stage.PieceMapInfo);
    }

    private sealed class ClosingStream : MemoryStream
    {
        public bool WasClosed { get; private set; }

        public override void Close()
        {
            WasClosed = true;
            base.Close();
        }
    }

    [Fact]
    public void TheExportWritesEachValueAsItsLowByteAndClosesTheStream()
    {
        var stage = new StageInfo { PieceMapWidth = 3, PieceMapHeight = 2, PieceMapInfo = new[,] { { 1, -1 }, { -1, -1 }, { -2, -1 } } };
        stage.MapInfo.Add(new MapPoint(0, -1), 1);
        stage.MapInfo.Add(new MapPoint(-3, 0), 13);
        stage.PieceInfo.Add(1, [new MapPoint(0, 0)]);
        stage.PieceInfo.Add(-2, [new MapPoint(0, 0), new MapPoint(-1, 2)]);
        stage.BlockColors.Add(1, BlockColor.BlockColorEnum.Color_03);
        stage.BlockColors.Add(-2, BlockColor.BlockColorEnum.Color_11);
        var stream = new ClosingStream();
        stage.ExportStage(stream);
        Assert.True(stream.WasClosed);
        // Width and height, then x, y, value per tray cell, column by column; -1 becomes 255 and
        // -2 becomes 254. Next come the map count with x, y, value per cell, and the piece count
        // with colour, cell count and offsets per piece. Piece ids are not written.
        byte[] expected =
        [
            3, 2,
            0, 0, 1, 0, 1, 255,
            1, 0, 255, 1, 1, 255,
            2, 0, 254, 2, 1, 255,
            2, 0, 255, 1, 253, 0, 13,
            2, 3, 1, 0, 0, 11, 2, 0, 0, 255, 2,
        ];
        Assert.Equal(expected, stream.ToArray());
    }

    [Fact]
    public void AFailedExportLeavesTheStreamOpen()
    {
        // The tray size is set but PieceMapInfo stays null; the export must not let an exception
        // out.
        var stage = new StageInfo { PieceMapWidth = 1, PieceMapHeight = 1 };
        var stream = new ClosingStream();
        stage.ExportStage(stream);
        Assert.False(stream.WasClosed);
        Assert.True(stream.CanWrite);
    }
}
