using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>Shows the platform's variant of an icon (the "_a" picture) at its place, at its pixel size.</summary>
public sealed class IconChanger : Component
{
    public const string VariantSuffix = "_a";

    public Sprite? m_UISprite;
    public string? m_SpriteName;
    public Vector3 m_AndroidPosition;
    public Vector3 m_IPhonePosition;

    protected override void OnEnable()
    {
        m_UISprite ??= Owner.GetComponent<Sprite>();
        if (m_UISprite == null) return;
        if (string.IsNullOrEmpty(m_SpriteName)) m_SpriteName = m_UISprite.SpriteName;
        m_UISprite.SpriteName = m_SpriteName + VariantSuffix;
        m_UISprite.Owner.LocalPosition = m_AndroidPosition;
        m_UISprite.MakePixelPerfect();
    }
}
