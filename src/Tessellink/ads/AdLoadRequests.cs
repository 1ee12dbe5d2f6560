using System.Collections;
using Tessellink.Engine;

namespace Tessellink.Ads;

/// <summary>
/// The load requests of an ad unit whose network answers without naming the request it answers (AdMob's
/// rewarded, interstitial and native loaders, AdColony's zones). The unit counts the requests it asks and
/// the ones it has done with: an answer comes for the oldest request still waited for, and an answer that
/// comes while none is waited for belongs to a request that timed out, so it is dropped. A request that
/// is never answered is ended by its time-out, so one lost answer never blocks the requests after it.
/// </summary>
internal sealed class AdLoadRequests
{
    private int _asked;
    private int _settled;

    public void Ask() => _asked++;

    /// <summary>Takes one answer from the network: true when a request was waiting for it, false for the
    /// late answer of a request given up, which the unit must ignore (logged under <paramref name="unit"/>).</summary>
    public bool TakeAnswer(string unit)
    {
        if (_settled >= _asked)
        {
            Log.Info(unit + ": an answer to a load that timed out is ignored");
            return false;
        }
        _settled++;
        return true;
    }

    /// <summary>Takes one load answer for a unit that keeps an ad loaded between shows: true when the unit
    /// takes the answer's state, false for the late answer of a request given up and for an answer that
    /// lands while an ad is on screen (it belongs to an earlier request and must not end that show).</summary>
    public bool TakeAnswer(string unit, bool showing) => TakeAnswer(unit) && !showing;

    /// <summary>Gives up every request still waiting: their answers, should they come, are dropped.</summary>
    private void GiveUp() => _settled = _asked;

    /// <summary>Waits while <paramref name="loading"/> holds, at most <paramref name="seconds"/> of real
    /// time; when the time is up and it still holds, logs <paramref name="timedOutLog"/>, gives up the
    /// waiting requests and calls <paramref name="timedOut"/>, which marks the unit failed.</summary>
    public IEnumerator Wait(Func<bool> loading, float seconds, string timedOutLog, Action? timedOut = null)
    {
        double deadline = AdsManager.Now + seconds;
        while (loading() && AdsManager.Now < deadline) yield return null;
        if (!loading()) yield break;
        Log.Warning(timedOutLog);
        GiveUp();
        timedOut?.Invoke();
    }
}
