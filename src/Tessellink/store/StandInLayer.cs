using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;

namespace Tessellink.Store;

/// <summary>
/// Where the stand-in platform screens (the sandbox purchase, the game services' lists) draw: a layer of
/// their own in front of every game popup, under the game's UI root when one exists (so one event system
/// decides who gets a touch), else under a persistent root of their own that the last of them takes down.
/// </summary>
internal sealed class StandInLayer
{
    // In front of every game popup.
    public const int PanelDepth = 10000;
    public const string OwnRootName = "_StandInRoot";

    private StandInLayer(SceneObject layer, SceneObject? ownRoot)
    {
        Layer = layer;
        OwnRoot = ownRoot;
    }

    /// <summary>The layer's object: a panel at <see cref="PanelDepth"/>.</summary>
    public SceneObject Layer { get; }

    /// <summary>The stand-ins' own root, when the game had none.</summary>
    public SceneObject? OwnRoot { get; }

    public static StandInLayer Open(string name)
    {
        var world = EngineContext.Current.World;
        // A root being taken down is inactive and so not found.
        var root = world.FindComponent<UiRoot>();
        if (root == null)
        {
            var o = new SceneObject(OwnRootName);
            o.MarkPersistent();
            root = o.AddComponent<UiRoot>();
        }
        var ownRoot = root.Owner.Name == OwnRootName ? root.Owner : null;
        // A root made before the art was wired up still has to show the frames and buttons.
        if (root.Atlases.Loader == null) GameAtlases.Install(root);
        var layer = new SceneObject(name, root.Owner);
        layer.AddComponent<Panel>().Depth = PanelDepth;
        return new StandInLayer(layer, ownRoot);
    }

    /// <summary>Takes the layer down, and the stand-ins' own root once no other layer stands on it.</summary>
    public void Close()
    {
        // Switched off at once: the objects go at the end of the frame, and what opens in the meantime
        // must neither see them nor stand on a root on its way out.
        TakeDown(Layer);
        if (OwnRoot.Alive() && !OwnRoot!.Children.Any(c => c.IsAlive && c.ActiveSelf)) TakeDown(OwnRoot);
    }

    private static void TakeDown(SceneObject o)
    {
        if (!o.IsAlive) return;
        o.SetActive(false);
        o.Destroy();
    }
}
