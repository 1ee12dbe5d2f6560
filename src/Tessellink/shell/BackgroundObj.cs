using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>A background picture that cross-fades into another, with blocks drifting over it.</summary>
public sealed class BackgroundObj : Component
{
    public const int CreateCount = 15;
    /// <summary>Blocks wrap once they pass this share of the panel's size from its centre.</summary>
    public const float WrapShare = 0.65f;

    public sealed class BackgroundBlock
    {
        public Vector2 movement;
        public Vector2 lastPosition;
        public SceneObject obj = null!;
    }

    public Panel? m_ShownPanel;
    public Sprite m_BackgroundOld = null!;
    public Sprite m_BackgroundNew = null!;
    public List<string> m_BackgroundSpriteNameList = new();
    public SceneObject? m_BlockTemplate;
    public SceneObject? m_ObjsParent;
    public List<BackgroundBlock>? backgroundBlockList;
    /// <summary>A uniform float in [a, b], both ends included.</summary>
    public Func<float, float, float> RandomRange = (a, b) => a + (float)Random.Shared.NextDouble() * (b - a);

    public void InitializeBackground(int index) => SetBackground(index);

    public void SetBackground(int index)
    {
        m_BackgroundNew.SpriteName = NameAt(index);
        m_BackgroundNew.Color = UiColor.White;
    }

    public void ChangeValueBackground(int oldIndex, int newIndex, float per)
    {
        m_BackgroundOld.SpriteName = NameAt(oldIndex);
        m_BackgroundNew.SpriteName = NameAt(newIndex);
        m_BackgroundNew.Alpha = per;
    }

    /// <summary>The picture of a background number; one outside the list takes the nearest end (logged).</summary>
    private string NameAt(int index)
    {
        if (m_BackgroundSpriteNameList.Count == 0) return "";
        if (index < 0 || index >= m_BackgroundSpriteNameList.Count)
        {
            Log.Warning("BackgroundObj: no background " + index + "; the nearest one is shown.");
            index = Math.Clamp(index, 0, m_BackgroundSpriteNameList.Count - 1);
        }
        return m_BackgroundSpriteNameList[index];
    }

    private Vector2 WindowSize => m_ShownPanel?.ViewSize ?? new Vector2(UiRoot.ReferenceWidth, UiRoot.ReferenceHeight);

    protected override void Start()
    {
        if (backgroundBlockList != null || !m_BlockTemplate.Alive()) return;
        backgroundBlockList = new List<BackgroundBlock>();
        var size = WindowSize;
        for (int i = 0; i < CreateCount; i++)
        {
            var movement = new Vector2(RandomRange(0.25f, 1.5f), -RandomRange(0.25f, 1.5f));
            var pos = new Vector2(RandomRange(-size.X / 2, size.X / 2), RandomRange(-size.Y / 2, size.Y / 2));
            var o = World.Instantiate(m_BlockTemplate!, m_ObjsParent ?? Owner);
            o.SetActive(true);
            o.LocalPosition = new Vector3(pos, 0);
            float scale = RandomRange(0.8f, 2f);
            o.LocalScale = new Vector3(scale, scale, 1);
            if (o.GetComponent<Sprite>() is { } s) s.Color = new UiColor(1, 1, 1, RandomRange(0.65f, 1f));
            backgroundBlockList.Add(new BackgroundBlock { movement = movement, lastPosition = pos, obj = o });
        }
    }

    protected override void Update()
    {
        if (backgroundBlockList == null) return;
        var bound = WindowSize * WrapShare;
        foreach (var b in backgroundBlockList)
        {
            if (!b.obj.Alive()) continue;
            var p = b.obj.LocalPosition + new Vector3(b.movement, 0);
            if (p.X > bound.X) p.X -= 2 * bound.X;
            if (p.Y < -bound.Y) p.Y += 2 * bound.Y;
            b.obj.LocalPosition = p;
            b.lastPosition = new Vector2(p.X, p.Y);
        }
    }
}
