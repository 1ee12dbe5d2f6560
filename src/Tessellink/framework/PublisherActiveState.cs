using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// Shows or hides its object by edition when created: when the build's edition is among
/// <see cref="Types"/> (with <see cref="InvertTypeCheck"/>: is not), the object's active state becomes
/// <see cref="IsActive"/>; otherwise it is left as it is.
/// </summary>
public class PublisherActiveState : Component
{
    public PublisherType[] Types = [];
    public bool IsActive = true;
    public bool InvertTypeCheck;

    protected override void Awake()
    {
        bool listed = Types.Contains(G.BuildSettings.PublisherType);
        if (listed != InvertTypeCheck) Owner.SetActive(IsActive);
    }
}
