/*
 * Fills its parent object with drifting copies of a template: Start has DriftingBlocks make them
 * once, and Update steps that same list each frame.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>The hexagon variant of the drifting background, without pictures of its own.</summary>
public sealed class BackgroundObj_New : Component
{
    public const int CreateCount = DriftingBlocks.CreateCount;

    public Panel? targetPanel;
    public SceneObject? objCreateTS;
    public SceneObject? hexaTemplate;
    public List<DriftingBlocks.Block>? backgroundBlockList;
    public Func<float, float, float> RandomRange = DriftingBlocks.Range;

    protected override void Start()
    {
        // A list set beforehand is kept; a missing or destroyed template leaves it null, which
        // turns Update into a no-op.
        if (backgroundBlockList != null || !hexaTemplate.Alive()) return;
        backgroundBlockList = DriftingBlocks.Make(World, hexaTemplate!, objCreateTS ?? Owner, DriftingBlocks.ViewSize(targetPanel), RandomRange);
    }

    protected override void Update()
    {
        if (backgroundBlockList != null) DriftingBlocks.Step(backgroundBlockList, DriftingBlocks.ViewSize(targetPanel));
    }
}
