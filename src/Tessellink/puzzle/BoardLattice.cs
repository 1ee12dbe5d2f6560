using System.Numerics;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>
/// Answers what lies under a point of the board, as rays through cell-sized colliders would: the map
/// cell whose square holds the point (nearest cell), and whether a placed piece covers a map cell. Kept
/// as grid arithmetic so that the fit test of a drag, run every frame, allocates nothing.
/// </summary>
public sealed class BoardLattice
{
    private readonly Dictionary<long, BlockObject_Map> _cells = [];
    private int[] _cover = [];
    private BlockController? _map;
    private Vector2 _offset;
    private bool _coverDirty = true;
    private Func<IEnumerable<BlockController>>? _placedSource;
    // Where each placed piece and the map stood when the cover was counted: a placed piece can be moved
    // without a tag change (snapped again, sent back, dragged off), and then the count is out of date.
    private readonly List<(BlockController Piece, Vector3 At)> _placedAt = [];
    private Vector3 _mapAt;

    /// <summary>Indexes the map's active cells; <paramref name="placedPieces"/> lists the piece controllers to look at for cover.</summary>
    public void Rebuild(BlockController map, Func<IEnumerable<BlockController>> placedPieces)
    {
        _map = map;
        _placedSource = placedPieces;
        _cells.Clear();
        int n = map.BlockCount();
        _cover = new int[Math.Max(n, 1)];
        _offset = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var cell = map.CellAt(i) as BlockObject_Map;
            if (cell == null) continue;
            if (i == 0) _offset = new Vector2(Frac(cell.m_Position.X), Frac(cell.m_Position.Y));
            _cells[Key(cell.m_Position - _offset)] = cell;
        }
        _coverDirty = true;
    }

    /// <summary>Forgets the board (its cells are gone): nothing is under any point until the next <see cref="Rebuild"/>.</summary>
    public void Clear()
    {
        _map = null;
        _placedSource = null;
        _cells.Clear();
        _cover = [];
        _coverDirty = true;
    }

    /// <summary>Marks the cover out of date (a piece was placed or picked up).</summary>
    public void MarkDirty() => _coverDirty = true;

    /// <summary>The map cell under a world point, or null.</summary>
    public BlockObject_Map? MapCellAt(Vector3 world)
    {
        if (_map == null || !_map.IsAlive) return null;
        var local = _map.Owner.InverseTransformPoint(world);
        var grid = new Vector2(local.X, local.Y) / GlobalDefine.NormalBlockSize - _offset;
        return _cells.TryGetValue(Key(grid), out var cell) && cell.Owner.ActiveSelf ? cell : null;
    }

    /// <summary>A placed piece (tagged "MovedBlock") has a cell over this map cell.</summary>
    public bool IsCovered(BlockObject_Map cell)
    {
        if (_coverDirty || PlacedPieceMoved()) RecomputeCover();
        int id = cell.m_BlockId;
        return id >= 0 && id < _cover.Length && _cover[id] > 0;
    }

    private bool PlacedPieceMoved()
    {
        if (_map != null && _map.IsAlive && _map.Owner.Position != _mapAt) return true;
        foreach (var (piece, at) in _placedAt)
            if (!IsPlaced(piece) || piece.Owner.Position != at) return true;
        return false;
    }

    private static bool IsPlaced(BlockController piece) =>
        piece.IsAlive && piece.Owner.ActiveInHierarchy && piece.m_tag == GlobalDefine.MovedBlockTag;

    private void RecomputeCover()
    {
        _coverDirty = false;
        Array.Clear(_cover);
        _placedAt.Clear();
        if (_map != null && _map.IsAlive) _mapAt = _map.Owner.Position;
        if (_placedSource == null) return;
        foreach (var piece in _placedSource())
        {
            if (!IsPlaced(piece)) continue;
            _placedAt.Add((piece, piece.Owner.Position));
            int n = piece.BlockCount();
            for (int i = 0; i < n; i++)
            {
                if (piece.CellAt(i) is { } c && MapCellAt(c.Owner.Position) is { } under && under.m_BlockId < _cover.Length)
                    _cover[under.m_BlockId]++;
            }
        }
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    private static long Key(Vector2 grid)
    {
        long x = (long)MathF.Round(grid.X, MidpointRounding.AwayFromZero);
        long y = (long)MathF.Round(grid.Y, MidpointRounding.AwayFromZero);
        return (x << 32) ^ (y & 0xFFFFFFFF);
    }
}
