using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell.Anim;

namespace Tessellink.Shell;

/// <summary>
/// The full-screen transition between sub-scenes: the covering half (the switch happens at its end) or
/// the revealing half, which removes itself. It hides the banner ad while it lives.
/// </summary>
public sealed class ScriptPopupEyeCatch : Component
{
    public const int EYECATCH__ANI_OUT = 40001;
    public const int EYECATCH__ANI_IN = 40002;

    public AF_SPRITE_ANI m_sprite = null!;
    public SceneObject m_frame_back = null!;
    public Action? m_callback;
    public string m_moveScene = "";
    public bool m_isOut;
    public bool m_pause;
    private bool m_bannerHidden;

    public void Init(bool _isOut)
    {
        m_isOut = _isOut;
        m_sprite.m_isLoop = false;
        m_sprite.SetAnimation(_isOut ? EYECATCH__ANI_OUT : EYECATCH__ANI_IN);
        m_frame_back.SetActive(!_isOut);
    }

    public void Init(bool _isOut, string? _moveScene)
    {
        Init(_isOut);
        m_moveScene = _moveScene ?? "";
    }

    public void Init(bool _isOut, Action? callback)
    {
        Init(_isOut);
        m_callback = callback;
    }

    public void SetPause(bool isPaused)
    {
        m_pause = isPaused;
        m_sprite.m_isPause = isPaused;
    }

    public void DestroyThis() => Owner.Destroy();

    protected override void Start()
    {
        ShellAds.SetBannerViewState(false);
        m_bannerHidden = true;
        Tween.PlayAll(Owner);
    }

    protected override void Update()
    {
        // An animation that could not be loaded counts as ended: a switch must never hang on it.
        if (m_pause || !(m_sprite.m_isPause || m_sprite.IsEmpty())) return;
        if (m_moveScene.Length > 0)
        {
            if (ShellAds.IsNativeAdLoading()) return;
            World.LoadScene(m_moveScene);
            m_moveScene = "";
        }
        else if (m_callback == null) Owner.Destroy();
        else if (!ShellAds.IsNativeAdLoading())
        {
            var callback = m_callback;
            m_pause = true;
            Owner.Destroy();
            callback();
        }
    }

    protected override void OnDestroy()
    {
        if (m_bannerHidden) ShellAds.SetBannerViewState(true);
    }
}
