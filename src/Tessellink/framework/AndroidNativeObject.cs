using System.Collections;
using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// The bridge to the phone's install referrer. Off Android there is none: a request answers null at once.
/// The native side answers by calling <see cref="ReceiveInstallReferrerString"/> on this object by name.
/// </summary>
public class AndroidNativeObject : Component
{
    private readonly List<Action<string?>> _onReceiveInstallReferrerAction = new();

    /// <summary>Asks for the referrer and hands it to <paramref name="callback"/>; the caller waits for
    /// the routine's end.</summary>
    public IEnumerator ProcessRequestInstallReferrerString(Action<string?>? callback)
    {
        callback?.Invoke(null);
        yield break;
    }

    /// <summary>The native answer: every pending request gets it; with none pending it is dropped.</summary>
    public void ReceiveInstallReferrerString(string referrer)
    {
        if (_onReceiveInstallReferrerAction.Count == 0) return;
        var pending = _onReceiveInstallReferrerAction.ToArray();
        _onReceiveInstallReferrerAction.Clear();
        foreach (var callback in pending) callback(referrer);
    }
}
