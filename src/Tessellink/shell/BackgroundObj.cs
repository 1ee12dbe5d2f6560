/*
 * Cross-fades two picture sprites and runs a group of drifting blocks over them. The fade is
 * driven from outside: a caller such as BackgroundColorLoop passes two picture numbers and a share
 * to ChangeValueBackground. The blocks run by themselves, made in Start and moved in Update, and
 * share no state with the pictures.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>A background picture that cross-fades into another, with blocks drifting over it.</summary>
public sealed class BackgroundObj : Component
{
    public const int CreateCount = DriftingBlocks.CreateCount;

    public Panel? m_ShownPanel;
    public Sprite m_BackgroundOld = null!;
    public Sprite m_BackgroundNew = null!;
    public List<string> m_BackgroundSpriteNameList = new();
    public SceneObject? m_BlockTemplate;
    public SceneObject? m_ObjsParent;
    public List<DriftingBlocks.Block>? backgroundBlockList;
    /// <summary>A uniform float in [a, b], both ends included.</summary>
    public Func<float, float, float> RandomRange = DriftingBlocks.Range;

    public void InitializeBackground(int index) => SetBackground(index);

    public void SetBackground(int index)
    {
        m_BackgroundNew.SpriteName = NameAt(index);
        m_BackgroundNew.Color = UiColor.White;
    }

    /// <summary>
    /// A per of 0 hides the new picture and 1 shows it in full; 1.25 s into BackgroundColorLoop's 5
    /// s cycle gives 0.25.
    /// </summary>
    public void ChangeValueBackground(int oldIndex, int newIndex, float per)
    {
        m_BackgroundOld.SpriteName = NameAt(oldIndex);
        m_BackgroundNew.SpriteName = NameAt(newIndex);
        m_BackgroundNew.Alpha = per;
    }

    /// <summary>The picture of a background number; one outside the list takes the nearest end (logged).</summary>
    private string NameAt(int index)
    {
        // Must come before the clamp: with no names its upper end would be -1, below 0, and
        // Math.Clamp throws.
        if (m_BackgroundSpriteNameList.Count == 0) return "";
        if (index < 0 || index >= m_BackgroundSpriteNameList.Count)
        {
            Log.Warning("BackgroundObj: no background " + index + "; the nearest one is shown.");
            index = Math.Clamp(index, 0, m_BackgroundSpriteNameList.Count - 1);
        }
        return m_BackgroundSpriteNameList[index];
    }

    protected override void Start()
    {
        // Keeps a list supplied beforehand; without a live template the list stays null and Update
        // does nothing.
        if (backgroundBlockList != null || !m_BlockTemplate.Alive()) return;
        backgroundBlockList = DriftingBlocks.Make(World, m_BlockTemplate!, m_ObjsParent ?? Owner, DriftingBlocks.ViewSize(m_ShownPanel), RandomRange);
    }

    protected override void Update()
    {
        if (backgroundBlockList != null) DriftingBlocks.Step(backgroundBlockList, DriftingBlocks.ViewSize(m_ShownPanel));
    }
}
