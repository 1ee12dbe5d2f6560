using Tessellink.Engine;

namespace Tessellink.Shell;

/// <summary>A sub-scene with no content yet: entering it only reveals it from behind the eye-catch.</summary>
public sealed class EmptySubScene : Component, SceneController.ISceneHandler
{
    public SceneObject m_PopupParent = null!;

    public void SceneInit()
    {
        Log.Info("SceneInit: " + Owner.Name);
        STM.I.PopupEyecatch(m_PopupParent, false);
    }
}
