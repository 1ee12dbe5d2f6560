using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Shell;

namespace Tessellink.Tests.Lobby;

[Collection(ProcessWideCollection.Name)]
public sealed class OptionsPopupTests
{
    private static (PopupStage Stage, T Popup) Open<T>(string template) where T : ScriptPopupBase
    {
        var stage = new PopupStage();
        OptionTemplates.Register(stage.World);
        ProgressionTemplates.Register(stage.World);
        GameAtlases.Install(stage.Parent.GetComponentInParent<UiRoot>()!, stage.Game.Context.Assets);
        var o = stage.World.Templates.Instantiate(template, stage.Parent)!;
        o.SetActive(true);
        stage.Step();
        return (stage, o.GetComponent<T>()!);
    }

    [Fact]
    public void Smoke()
    {
        var (stage, popup) = Open<ScriptPopupOption>(ScriptPopupOption.TemplatePath);
        using var _ = stage;
        stage.Ready(popup);
    }
}
