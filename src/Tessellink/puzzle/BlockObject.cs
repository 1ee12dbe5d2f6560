using System.Numerics;
using Tessellink.Engine.Physics;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>
/// One square cell of the board: a map cell, a cell of a piece, of a tray piece or of a hint. It belongs to
/// the <see cref="BlockController"/> that made it, which places, colours and tags it; the cell forwards the
/// presses of its touch target (first child) to that controller and answers the board's two tests.
/// </summary>
public class BlockObject : Component
{
    /// <summary>Child index of the landing particles in every cell template.</summary>
    public const int ParticleChildIndex = 5;

    // Ranges of the random push that throws a cell off the board in the clear.
    private const float PopTorque = 1000f;
    private const float PopSpeedMin = 35f, PopSpeedMax = 70f;
    private const float PopLiftMin = 80f, PopLiftMax = 115f;
    private const float PopDrag = 0.1f;

    public BlockMesh? m_BlockMesh;
    public List<BoxCollider> m_colliderList = [];
    public BlockController? m_ParentController;
    public Vector2 m_Position;
    public int m_BlockId = -1;
    public bool m_CanInput = true;
    public bool m_isPointerDown;

    public Vector2 Position => m_Position;
    public int Id => m_BlockId;

    /// <summary>Length of one grid step of this kind of cell.</summary>
    protected virtual float CellSize => GlobalDefine.NormalBlockSize;

    public virtual void SetColor(int color)
    {
        m_BlockMesh?.SetColor(color);
        if (color == (int)BlockColor.BlockColorEnum.Blank_Block || color == (int)BlockColor.BlockColorEnum.None)
            GetComponent<MapBlockAlphaController>()?.SetEnable(false);
    }

    public virtual void CalcPosition() => Owner.LocalPosition = new Vector3(m_Position * CellSize, 0);

    public virtual void OnPointerDown()
    {
        if (m_ParentController == null || !m_CanInput) return;
        m_ParentController.OnBlockPointerDown();
        m_isPointerDown = true;
    }

    public virtual void OnPointerUp()
    {
        if (m_ParentController == null || !m_isPointerDown) return;
        m_ParentController.OnBlockPointerUp();
        m_isPointerDown = false;
    }

    public virtual void SetEnable(bool enable) => m_CanInput = enable;

    public BlockObject SetId(int id)
    {
        m_BlockId = id;
        return this;
    }

    public BlockObject SetController(BlockController parent)
    {
        m_ParentController = parent;
        return this;
    }

    public BlockObject SetPosition(float x, float y)
    {
        m_Position = new Vector2(x, y);
        CalcPosition();
        return this;
    }

    public void ForceSetPosition(float x, float y) => Owner.Position = new Vector3(x, y, 0);

    public int GetColor() => m_ParentController?.GetColor() ?? (int)BlockColor.BlockColorEnum.None;

    public void SetDepth(int level) => m_BlockMesh?.SetDepth(level);

    /// <summary>
    /// Fit test of a piece cell: true when a free map cell and no placed piece or blocking cell lies under
    /// it. The overlay of the free map cell under it comes back even when it is blocked.
    /// </summary>
    public MapBlockAlphaController? CheckRaycastToMap(out bool result)
    {
        result = false;
        var board = m_ParentController?.m_gameManager?.Board;
        if (board == null) return null;
        var map = board.MapCellAt(Owner.Position);
        if (map == null) return null;
        if (map.Owner.Tag == GlobalDefine.MovedBlockTag) return null;
        var overlay = map.GetComponent<MapBlockAlphaController>();
        result = !board.IsCovered(map);
        return overlay;
    }

    /// <summary>Cover test of a map cell: a blocking cell passes; a free one passes when a placed piece lies over it.</summary>
    public bool CheckRaycastToMovedBlock()
    {
        if (Owner.Tag == GlobalDefine.MovedBlockTag) return true;
        var board = m_ParentController?.m_gameManager?.Board;
        return board != null && this is BlockObject_Map map && board.IsCovered(map);
    }

    public void MakeBlockPop()
    {
        var body = GetComponent<PhysicsBody>() ?? Owner.AddComponent<PhysicsBody>();
        SetCollidersTrigger(true);
        float t = RandomRange(-PopTorque, PopTorque);
        float s = RandomRange(-1f, 1f);
        float v = RandomRange(PopSpeedMin, PopSpeedMax);
        float l = RandomRange(PopLiftMin, PopLiftMax);
        body.Drag = PopDrag;
        body.UseGravity = true;
        body.AddTorque(new Vector3(0, 0, t));
        body.AddForce(new Vector3(s * v, v + l, 0));
    }

    public void MakeBlockUnPop()
    {
        GetComponent<PhysicsBody>()?.Destroy();
        SetCollidersTrigger(false);
        Owner.LocalRotation = Quaternion.Identity;
    }

    public float GetDistanceOfPoint(float x, float y)
    {
        var p = Owner.Position;
        return Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(x, y));
    }

    public void PlayParticle()
    {
        if (Owner.Children.Count > ParticleChildIndex) Owner.Children[ParticleChildIndex].GetComponent<CellParticle>()?.Play();
    }

    private void SetCollidersTrigger(bool trigger)
    {
        foreach (var c in Owner.GetComponentsInChildren<BoxCollider>(includeInactive: true)) c.IsTrigger = trigger;
    }

    private static float RandomRange(float min, float max) => min + (float)Chance.NextDouble() * (max - min);
}
