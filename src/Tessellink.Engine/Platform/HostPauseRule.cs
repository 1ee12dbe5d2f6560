namespace Tessellink.Engine;

/// <summary>
/// When a desktop window counts as paused. Minimising pauses and restoring resumes. A focus change alone
/// is no pause, except while a link the game opened is out: the player went to the browser or a store page,
/// as a phone sends the app to the background, so losing focus then pauses and regaining it resumes, once.
/// The host feeds the window's state every frame and the openings through <see cref="Track"/>.
/// </summary>
public sealed class HostPauseRule
{
    private bool _linkOut;
    private bool _awayOnLink;

    public bool Paused { get; private set; }

    /// <summary>A link the game opened is out until the window has lost and regained focus.</summary>
    public void LinkOpened() => _linkOut = true;

    /// <summary>Takes the window's state of this frame; true when <see cref="Paused"/> changed.</summary>
    public bool Step(bool minimised, bool focused)
    {
        if (!focused && _linkOut) _awayOnLink = true;
        if (focused && _awayOnLink) _awayOnLink = _linkOut = false;
        bool paused = minimised || _awayOnLink;
        if (paused == Paused) return false;
        Paused = paused;
        return true;
    }

    /// <summary>An opener that tells this rule of every address it opened.</summary>
    public IUrlOpener Track(IUrlOpener opener) => new TrackedOpener(opener, this);

    private sealed class TrackedOpener(IUrlOpener inner, HostPauseRule rule) : IUrlOpener
    {
        public bool Open(string url)
        {
            if (!inner.Open(url)) return false;
            rule.LinkOpened();
            return true;
        }
    }
}
