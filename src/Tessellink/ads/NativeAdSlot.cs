using Tessellink.Engine;

namespace Tessellink.Ads;

/// <summary>What the two kinds of native-ad slot share: a slot is a component on its view's own object.</summary>
internal static class NativeAdSlot
{
    /// <summary>Wakes the view's object, then sets up the slot on it: a new one with <paramref name="init"/>, the
    /// one already there with <paramref name="reInit"/>.</summary>
    public static TSlot Attach<TSlot>(Component view, Action<TSlot> init, Action<TSlot> reInit) where TSlot : Component, new()
    {
        if (!view.Owner.ActiveSelf) view.Owner.SetActive(true);
        if (view.Owner.GetComponent<TSlot>() is { } slot)
        {
            reInit(slot);
            return slot;
        }
        slot = view.Owner.AddComponent<TSlot>();
        init(slot);
        return slot;
    }
}
