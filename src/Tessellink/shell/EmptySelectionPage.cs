namespace Tessellink;

/// <summary>A selection page with no content yet: back returns to the main menu, the shop button opens the shop.</summary>
public sealed class EmptySelectionPage : MainSceneManager.SubSceneManagerBase
{
    private MainSceneManager? m_mainScene;

    public override void InitializeManager(MainSceneManager mainScene, Action? initCallback)
    {
        m_mainScene = mainScene;
        initCallback?.Invoke();
    }

    public override void GoBackButtonClicked() => m_mainScene?.GotoMainPage();

    public override void OpenStarShop() => m_mainScene?.OpenShopPopup();

    public override bool OnBackKey()
    {
        GoBackButtonClicked();
        return true;
    }
}
