using System.Collections;

namespace Tessellink.Ads;

/// <summary>
/// One show at a time for an ad unit. The show runs on the ads manager's persistent object, so it always
/// finishes (and frees the unit) even when the caller's object goes away first; a show asked while one
/// runs is refused at once.
/// </summary>
internal sealed class SingleShow
{
    public bool IsRunning { get; private set; }

    /// <summary>Runs <paramref name="show"/>, or calls <paramref name="refuse"/> when a show runs already;
    /// ends when the show has ended.</summary>
    public IEnumerator Run(IEnumerator show, Action refuse)
    {
        if (IsRunning)
        {
            refuse();
            yield break;
        }
        yield return AdsManager.Host.StartRoutine(Guarded(show));
    }

    private IEnumerator Guarded(IEnumerator show)
    {
        IsRunning = true;
        try { yield return show; }
        finally { IsRunning = false; }
    }
}
