/*
 * Moves an item's icon towards a target point and ends it when its fade stops, whether or not it
 * has got there. init_fly places the object, keeps the target and callback and looks up the icon;
 * Start plays the tweens on the icon's object. Update then watches m_fade and eases the position
 * until the object is destroyed.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>An item icon that flies from where it was earned towards its counter and fades out there.</summary>
public sealed class ScriptFlyItem : Component
{
    public const string ItemTable = "item";
    public const string IconAtlasFolder = "VellumAtlas/";
    public const int ItemIdColumn = 0;
    public const int AtlasColumn = 2;
    public const int IconColumn = 3;
    private const float MaxFrameStep = 0.1f;
    private const float StepAfter = 0.02f;
    private const float StepCost = 0.01f;
    private const float Approach = 40f;
    private const float TinyStep = 0.0001f;
    private const float TinyStepBoost = 10f;

    public Vector3 m_pos_end;
    public Sprite m_BtnEnd = null!;
    public TweenAlpha m_fade = null!;
    public Action? m_end_ED;
    public float m_updateDT;

    public void init_fly(object? _sender, Vector3 _pos_start, Vector3 _pos_end, string? _item_id, Action? _end_ED)
    {
        Owner.Position = _pos_start;
        m_pos_end = _pos_end;
        m_end_ED = _end_ED;
        try
        {
            // A negative row leaves the sprite as it was; position, target and callback are
            // already set by then.
            int row = STM.I.Table_FindRow(ItemTable, ItemIdColumn, _item_id ?? "");
            if (row < 0) return;
            m_BtnEnd.AtlasName = IconAtlasFolder + STM.I.Table_Text(ItemTable, AtlasColumn, row);
            m_BtnEnd.SpriteName = STM.I.Table_Text(ItemTable, IconColumn, row);
        }
        catch (Exception e)
        {
            // The icon is only decoration: without its row the item still flies and arrives.
            Log.Warning("FlyItem: no icon for item '" + _item_id + "': " + e.Message);
        }
    }

    protected override void Start() => Tween.PlayAll(m_BtnEnd.Owner);

    protected override void Update()
    {
        if (!m_fade.IsRunning)
        {
            // Emptied before the call, so the callback can't be invoked a second time.
            var arrived = m_end_ED;
            m_end_ED = null;
            arrived?.Invoke();
            Owner.Destroy();
        }
        // A long frame counts for at most 0.1 s, and a frame makes at most one step: 0.016 s
        // waits, 0.032 s steps and leaves 0.022 s.
        m_updateDT += MathF.Min(Time.UnscaledDeltaTime, MaxFrameStep);
        if (m_updateDT <= StepAfter) return;
        m_updateDT -= StepCost;
        var p = Owner.Position;
        p.X += Step(m_pos_end.X - p.X);
        p.Y += Step(m_pos_end.Y - p.Y);
        Owner.Position = p;
    }

    private static float Step(float remaining)
    {
        // A fortieth of what remains, so the icon slows down on the way. With under 0.004 left it
        // becomes a quarter: 0.002 moves 0.0005 instead of 0.00005.
        float step = remaining / Approach;
        return MathF.Abs(step) < TinyStep ? step * TinyStepBoost : step;
    }
}
