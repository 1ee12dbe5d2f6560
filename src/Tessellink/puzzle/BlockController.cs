/*
 * Drives a set of pooled BlockObject cells that move under one object. A caller runs
 * InitializeController, sets a colour, adds cells with CreateBlockAtPosition and may then centre
 * them; the chained setters pass a value on to each cell. The loops visit the pool slots below
 * _activeCount, which returns to 0 when the cells are disabled or released. The pointer handlers
 * report a drag to the GameManager, while SetPosition moves the piece and ends a flight that
 * MoveToZeroPosition started.
 */
using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>
/// A group of board cells handled as one: the map, a piece, a tray piece or a hint group. It makes its
/// cells from a pool, centres, moves, scales and snaps itself, tests its cells against the map, flies
/// back to the tray and forwards the presses of its cells to the in-game manager. Its active cells are
/// always the first <see cref="BlockCount"/> of its pool, which are also its children in pool order.
/// </summary>
public class BlockController : Component
{
    private const float TrayScale = 0.35f;
    // Local units per second of the flight back to the tray.
    private const float FlightSpeed = 5000f;
    private const float HintFromScale = 1.5f;
    private const float HintDuration = 0.33f;

    public SceneObjectPool m_BlockPool = new();
    public int m_Color;
    public int m_id = -1;
    public string m_tag = string.Empty;
    public GameManager? m_gameManager;
    public bool m_canMove = true;
    public bool m_isTouched;
    public bool m_isEnable = true;
    public Routine? m_nowMoveRoutine;
    public Vector2 m_OrgPosition;
    public List<MapBlockAlphaController> m_mapAlphaControllerList = [];

    /// <summary>
    /// One past the highest slot used since the last reset, not a count of visible cells:
    /// BlockCount leaves out slots that are inactive or dead.
    /// </summary>
    private int _activeCount;
    private Action? _flightCallback;

    public int id => m_id;
    public bool IsEnable { get => m_isEnable; set => m_isEnable = value; }

    protected override Component CloneMembers()
    {
        var copy = (BlockController)base.CloneMembers();
        // Each copy owns its pool; the cells of the template's pool are not the copy's.
        copy.m_BlockPool = new SceneObjectPool();
        // A copied count would send the loops to slots that the fresh pool has not filled.
        copy._activeCount = 0;
        return copy;
    }

    public BlockController InitializeController(int id, string tag, SceneObject template, SceneObject? parent)
    {
        m_id = id;
        m_tag = tag;
        m_BlockPool.Initialize(template, parent ?? Owner);
        return DisableAllBlocks();
    }

    public BlockController DisableAllBlocks()
    {
        m_BlockPool.DisableAllObjects();
        _activeCount = 0;
        return this;
    }

    /// <summary>Destroys the pooled cells: the next stage makes the ones it needs.</summary>
    public void ReleaseBlocks()
    {
        m_BlockPool.Clear();
        m_mapAlphaControllerList.Clear();
        _activeCount = 0;
    }

    public BlockController SetGameManager(GameManager manager)
    {
        m_gameManager = manager;
        return this;
    }

    public BlockController SetMoveEnable(bool enable)
    {
        m_canMove = enable;
        return this;
    }

    public BlockController SetColor(int color)
    {
        m_Color = color;
        return this;
    }

    public int GetColor() => m_Color;

    /// <summary>The number of active cells.</summary>
    public int BlockCount()
    {
        int n = 0;
        for (int i = 0; i < _activeCount; i++)
            if (m_BlockPool.Get(i) is { IsAlive: true, ActiveSelf: true }) n++;
        return n;
    }

    /// <summary>The active cell at an index, or null past the active ones.</summary>
    public BlockObject? CellAt(int index) =>
        index >= 0 && index < _activeCount ? m_BlockPool.Get(index)?.GetComponent<BlockObject>() : null;

    /// <summary>
    /// Index -1 appends a cell; any other value reuses that slot. An index past the end raises
    /// _activeCount to index + 1, so with 3 cells, index 5 makes it 6 and the loops then visit
    /// slots 3 and 4 as well. Fill the slots in order.
    /// </summary>
    public BlockObject CreateBlockAtPosition(int x, int y, int color, int indexID)
    {
        int index = indexID == -1 ? _activeCount : indexID;
        var cellObject = m_BlockPool.Get(index) ?? throw new InvalidOperationException("A board cell index below 0.");
        cellObject.SetActive(true);
        if (index >= _activeCount) _activeCount = index + 1;
        var cell = cellObject.GetComponent<BlockObject>() ?? throw new InvalidOperationException("The cell template has no BlockObject.");
        cell.SetId(index).SetController(this);
        cell.m_Position = new Vector2(x, y);
        cell.CalcPosition();
        // Colour 0 stands for the controller's own colour, so SetColor has to come before the
        // cells are made.
        cell.SetColor(color != 0 ? color : m_Color);
        // A blocking cell takes MovedBlockTag whatever m_tag says. The test looks at the colour
        // passed in, not at the m_Color fallback, and with an empty m_tag a reused cell keeps its
        // earlier tag.
        if (color == (int)BlockColor.BlockColorEnum.Blank_Block) cellObject.Tag = GlobalDefine.MovedBlockTag;
        else if (m_tag.Length > 0) cellObject.Tag = m_tag;
        return cell;
    }

    public void MakeCentering()
    {
        if (_activeCount == 0) return;
        // Takes the middle of the bounding box, not the average of the cells, so a full pass is
        // needed before any cell moves. Cells at x = 0, 1 and 2 end at -1, 0 and 1; cells at 0 and
        // 1 end at -0.5 and 0.5.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < _activeCount; i++)
        {
            var p = CellAt(i)!.m_Position;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        var centre = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        for (int i = 0; i < _activeCount; i++)
        {
            var cell = CellAt(i)!;
            cell.m_Position -= centre;
            cell.CalcPosition();
        }
    }

    public void ChangeTag(string tag)
    {
        m_tag = tag;
        // This also overwrites the tag of blocking cells. Storing m_tag first lets cells made
        // later match.
        for (int i = 0; i < _activeCount; i++) CellAt(i)!.Owner.Tag = tag;
        m_gameManager?.Board.MarkDirty();
    }

    public BlockController SetBlockEnable(bool enable)
    {
        m_isEnable = enable;
        for (int i = 0; i < _activeCount; i++) CellAt(i)!.SetEnable(enable);
        return this;
    }

    public BlockController SetBlocksDepth(int level)
    {
        for (int i = 0; i < _activeCount; i++) CellAt(i)!.SetDepth(level);
        return this;
    }

    public BlockController SetOutLineShow(bool show)
    {
        for (int i = 0; i < _activeCount; i++) CellAt(i)!.m_BlockMesh?.ShowOutLine(show);
        return this;
    }

    public void SetBlockScale(float scale)
    {
        for (int i = 0; i < _activeCount; i++) CellAt(i)!.m_BlockMesh?.SetBlockImgScale(scale);
    }

    public BlockController SetScale(float s)
    {
        Owner.LocalScale = new Vector3(s, s, Owner.LocalScale.Z == 0 ? 1 : Owner.LocalScale.Z);
        return this;
    }

    public void SetPosition(float x, float y, float z)
    {
        // A running flight writes the position each frame, so it must end first or it would undo
        // this move. Its callback is dropped, not called.
        StopFlight();
        Owner.LocalPosition = new Vector3(x, y, z);
    }

    public void MovePosition(float dx, float dy)
    {
        var p = Owner.LocalPosition;
        SetPosition(p.X + dx, p.Y + dy, p.Z);
    }

    public void SetOrgPositionNow()
    {
        var p = Owner.LocalPosition;
        m_OrgPosition = new Vector2(p.X, p.Y);
    }

    /// <summary>Moves the piece so that its first cell lands exactly on <paramref name="target"/>.</summary>
    public void SetPositionToNearMapBlock(Vector3 target)
    {
        if (_activeCount == 0) return;
        var first = CellAt(0)!.Owner.Position;
        // The whole piece shifts by the first cell's miss, in world space, so its shape is kept: a
        // first cell at (10, 0) and a target of (12, 5) move it by (2, 5).
        Owner.Position += target - first;
    }

    /// <summary>Fit test of every cell; the same list comes back on every call.</summary>
    public List<MapBlockAlphaController> CheckRaycast(out bool result)
    {
        m_mapAlphaControllerList.Clear();
        result = true;
        // Goes on after a cell that does not fit, so the list holds the overlay of each cell that
        // found one. With no cells the result stays true. Read the list before the next call,
        // which clears it.
        for (int i = 0; i < _activeCount; i++)
        {
            var overlay = CellAt(i)!.CheckRaycastToMap(out bool fits);
            if (!fits) result = false;
            if (overlay != null) m_mapAlphaControllerList.Add(overlay);
        }
        return m_mapAlphaControllerList;
    }

    /// <summary>Every map cell is blocking or covered by a placed piece.</summary>
    public bool CheckGameEndRaycast()
    {
        for (int i = 0; i < _activeCount; i++)
            if (!CellAt(i)!.CheckRaycastToMovedBlock()) return false;
        return true;
    }

    public void ResetMapAlpha()
    {
        for (int i = 0; i < _activeCount; i++) CellAt(i)!.GetComponent<MapBlockAlphaController>()?.SetAlphaColor(0);
    }

    public void MoveToZeroPosition(Action? callback)
    {
        // Must come before the new callback is stored, because StopFlight clears _flightCallback
        // when it ends a flight.
        StopFlight();
        _flightCallback = callback;
        m_nowMoveRoutine = StartRoutine(Flight());
    }

    private void StopFlight()
    {
        if (m_nowMoveRoutine == null) return;
        StopRoutine(m_nowMoveRoutine);
        m_nowMoveRoutine = null;
        _flightCallback = null;
    }

    private IEnumerator Flight()
    {
        float elapsed = 0;
        var p0 = new Vector2(Owner.LocalPosition.X, Owner.LocalPosition.Y);
        var s0 = new Vector2(Owner.LocalScale.X, Owner.LocalScale.Y);
        var targetScale = new Vector2(TrayScale, TrayScale);
        // The time follows the distance, so the speed is the same for near and far pieces: 1000
        // units take 0.2 seconds. A piece already at its target gets 0 and skips the loop.
        float duration = Vector2.Distance(p0, m_OrgPosition) / FlightSpeed;
        while (elapsed < duration)
        {
            float f = elapsed / duration;
            var p = Vector2.Lerp(p0, m_OrgPosition, f);
            var s = Vector2.Lerp(s0, targetScale, f);
            Owner.LocalPosition = new Vector3(p, 0);
            Owner.LocalScale = new Vector3(s, 1);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        Owner.LocalPosition = new Vector3(m_OrgPosition, 0);
        // The routine and callback fields are emptied before the callback runs, so a callback that
        // starts another flight neither stops this finished routine nor has its own callback wiped
        // afterwards.
        m_nowMoveRoutine = null;
        SetBlocksDepth(0);
        var callback = _flightCallback;
        _flightCallback = null;
        callback?.Invoke();
    }

    public void PlayParticleAllBlock()
    {
        for (int i = 0; i < _activeCount; i++) CellAt(i)!.PlayParticle();
    }

    public void MakeBlockPop()
    {
        for (int i = 0; i < _activeCount; i++) CellAt(i)!.MakeBlockPop();
    }

    public void MakeBlockUnPop()
    {
        for (int i = 0; i < _activeCount; i++) CellAt(i)!.MakeBlockUnPop();
    }

    public float GetNearValueOfPointer(float x, float y)
    {
        // The -1 for an empty controller is below any real distance, so a caller looking for the
        // nearest piece has to rule it out first.
        if (_activeCount == 0) return -1;
        float best = float.MaxValue;
        for (int i = 0; i < _activeCount; i++) best = MathF.Min(best, CellAt(i)!.GetDistanceOfPoint(x, y));
        return best;
    }

    public void ShowHintAni()
    {
        var tween = GetComponent<TweenScale>();
        // The tween is made on the first hint and replayed after that. The reset puts it back at
        // 1.5 before it shrinks to 1 over 0.33 seconds.
        if (tween == null)
        {
            tween = Owner.AddComponent<TweenScale>();
            tween.From = new Vector3(HintFromScale);
            tween.To = Vector3.One;
            tween.Duration = HintDuration;
        }
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    public virtual void OnBlockPointerDown()
    {
        if (!m_canMove && !m_isTouched) return;
        m_isTouched = true;
        if (m_gameManager == null) return;
        m_gameManager.OnPieceMoveStart(m_id);
        SetOutLineShow(true);
        // Depth is 2 while the piece is held, 1 after a drop for which OnPieceMoveEnd returns
        // true, and 0 once a flight lands.
        SetBlocksDepth(2);
        ChangeTag(GlobalDefine.BlockTag);
    }

    public virtual void OnBlockPointerUp()
    {
        // Lets the release through when m_canMove was switched off during the touch, so a drag
        // that has begun is still ended.
        if (!m_canMove && !m_isTouched) return;
        m_isTouched = false;
        if (m_gameManager == null) return;
        if (m_gameManager.OnPieceMoveEnd(m_id))
        {
            PlayParticleAllBlock();
            SetBlocksDepth(1);
        }
        SetOutLineShow(false);
    }

    public virtual void OnFieldBlockPointerDown() => m_gameManager?.OnFieldBlockDown(m_id);

    public virtual void OnFieldBlockPointerUp() => m_gameManager?.OnFieldBlockUp(m_id);
}
