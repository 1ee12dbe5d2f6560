using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Store;

/// <summary>A view of a <see cref="SocialInfo"/> for the developer screens; its parts are set where it is built.</summary>
public class SocialInfoPanel : Component
{
    public Sprite? BackgroundSprite;
    public Label? IdLabel;
    public Label? NameLabel;
    public TextureWidget? ProfileTexture;
}
